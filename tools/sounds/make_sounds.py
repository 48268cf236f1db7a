#!/usr/bin/python3
"""Makes every sound clip of Vortana into assets/Sounds/<name>.wav.

Effects are synthesised here with plain Python (oscillators, seeded noise, biquad filters, decaying modes);
the kill-streak announcer lines are spoken by espeak-ng and then deepened and tightened with sox. Every clip
ends as 16-bit mono PCM at 22050 Hz, peak-normalised to its own level, with short fades (loops get none and
are stitched so their end runs into their start).

Run:  /usr/bin/python3 tools/sounds/make_sounds.py [name ...]     (no names: all of them)
"""

import array
import math
import os
import random
import shutil
import subprocess
import sys
import tempfile
import wave

RATE = 22050
TAU = 2.0 * math.pi
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "Sounds"))


# ----------------------------------------------------------------------------------------------------------
# Building blocks. A sound is a list of floats in [-1, 1] at RATE.

def n_of(seconds):
    return int(round(seconds * RATE))


def silence(seconds):
    return [0.0] * n_of(seconds)


def mix(dst, src, at=0.0, gain=1.0):
    """Adds src into dst starting at `at` seconds, growing dst when src runs past its end."""
    start = n_of(at)
    end = start + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    for i, v in enumerate(src):
        dst[start + i] += v * gain
    return dst


def scale(x, g):
    return [v * g for v in x]


def multiply(x, env):
    return [a * b for a, b in zip(x, env)]


def noise(seconds, rng):
    return [rng.random() * 2.0 - 1.0 for _ in range(n_of(seconds))]


def tone(freq, seconds, shape="sine", phase=0.0, vibrato=(0.0, 0.0), freq_end=None, curve="exp"):
    """An oscillator; freq may glide to freq_end (exponentially or linearly). vibrato = (rate Hz, depth ratio)."""
    n = n_of(seconds)
    out = [0.0] * n
    ph = phase
    vib_rate, vib_depth = vibrato
    for i in range(n):
        t = i / RATE
        if freq_end is None:
            f = freq
        else:
            u = i / max(1, n - 1)
            f = freq * (freq_end / freq) ** u if curve == "exp" else freq + (freq_end - freq) * u
        if vib_depth:
            f *= 1.0 + vib_depth * math.sin(TAU * vib_rate * t)
        if shape == "sine":
            v = math.sin(ph)
        elif shape == "triangle":
            p = (ph / TAU) % 1.0
            v = 4.0 * p - 1.0 if p < 0.5 else 3.0 - 4.0 * p
        elif shape == "square":
            v = 1.0 if (ph / TAU) % 1.0 < 0.5 else -1.0
        elif shape == "saw":
            v = 2.0 * ((ph / TAU) % 1.0) - 1.0
        else:
            raise ValueError(shape)
        out[i] = v
        ph += TAU * f / RATE
    return out


def harmonic(freq, seconds, partials, vibrato=(0.0, 0.0)):
    """A tone from a few harmonics [(multiple, amplitude), ...] — softer than a raw square or saw."""
    n = n_of(seconds)
    out = [0.0] * n
    ph = 0.0
    vib_rate, vib_depth = vibrato
    for i in range(n):
        f = freq * (1.0 + vib_depth * math.sin(TAU * vib_rate * i / RATE))
        out[i] = sum(a * math.sin(k * ph) for k, a in partials)
        ph += TAU * f / RATE
    return out


def modes(ringing, seconds, attack=0.0005):
    """Struck-object sound: a sum of decaying sines [(freq, amplitude, decay seconds to 1/e), ...]."""
    n = n_of(seconds)
    out = [0.0] * n
    a_n = max(1, n_of(attack))
    for freq, amp, decay in ringing:
        w = TAU * freq / RATE
        k = math.exp(-1.0 / (decay * RATE))
        g = amp
        for i in range(n):
            out[i] += g * math.sin(w * i) * (min(1.0, i / a_n))
            g *= k
    return out


def env_exp(seconds, decay, attack=0.002):
    """Fast linear attack, then exponential decay to 1/e every `decay` seconds."""
    n = n_of(seconds)
    a_n = max(1, n_of(attack))
    k = math.exp(-1.0 / (decay * RATE))
    out = [0.0] * n
    g = 1.0
    for i in range(n):
        if i < a_n:
            out[i] = i / a_n
        else:
            out[i] = g
            g *= k
    return out


def env_points(seconds, points):
    """Piecewise-linear envelope through [(time, level), ...]."""
    n = n_of(seconds)
    out = [0.0] * n
    j = 0
    for i in range(n):
        t = i / RATE
        while j < len(points) - 2 and t > points[j + 1][0]:
            j += 1
        (t0, v0), (t1, v1) = points[j], points[j + 1]
        if t <= t0:
            out[i] = v0
        elif t >= t1:
            out[i] = v1
        else:
            out[i] = v0 + (v1 - v0) * (t - t0) / (t1 - t0)
    return out


class Biquad:
    """RBJ cookbook filter; set() may be called again while running to sweep it."""

    def __init__(self, kind, freq, q=0.707):
        self.kind = kind
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0
        self.set(freq, q)

    def set(self, freq, q):
        freq = min(max(freq, 10.0), RATE * 0.45)
        w0 = TAU * freq / RATE
        cw, sw = math.cos(w0), math.sin(w0)
        alpha = sw / (2.0 * q)
        if self.kind == "lp":
            b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        elif self.kind == "hp":
            b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        elif self.kind == "bp":          # constant 0 dB peak gain
            b0, b1, b2 = alpha, 0.0, -alpha
        else:
            raise ValueError(self.kind)
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
        self.b0, self.b1, self.b2 = b0 / a0, b1 / a0, b2 / a0
        self.a1, self.a2 = a1 / a0, a2 / a0

    def step(self, x):
        y = self.b0 * x + self.b1 * self.x1 + self.b2 * self.x2 - self.a1 * self.y1 - self.a2 * self.y2
        self.x2, self.x1 = self.x1, x
        self.y2, self.y1 = self.y1, y
        return y


def filt(x, kind, freq, q=0.707, freq_end=None, q_end=None):
    """Filters x; with freq_end the cut-off glides exponentially across the sound (re-tuned every 32 samples)."""
    f = Biquad(kind, freq, q)
    out = [0.0] * len(x)
    n = max(1, len(x) - 1)
    for i, v in enumerate(x):
        if (freq_end is not None or q_end is not None) and i % 32 == 0:
            u = i / n
            fr = freq * ((freq_end if freq_end is not None else freq) / freq) ** u
            qq = q + ((q_end if q_end is not None else q) - q) * u
            f.set(fr, qq)
        out[i] = f.step(v)
    return out


def shaped_filter(x, kind, freq_env, q=0.707):
    """Filters x with a cut-off that follows freq_env (one value per sample)."""
    f = Biquad(kind, freq_env[0], q)
    out = [0.0] * len(x)
    for i, v in enumerate(x):
        if i % 32 == 0:
            f.set(freq_env[min(i, len(freq_env) - 1)], q)
        out[i] = f.step(v)
    return out


def saturate(x, drive):
    k = math.tanh(drive)
    return [math.tanh(v * drive) / k for v in x]


def crackle(seconds, rng, density, decay=0.0015):
    """Sparse random clicks (density per second), each a tiny decaying noise grain."""
    n = n_of(seconds)
    out = [0.0] * n
    p = density / RATE
    k = math.exp(-1.0 / (decay * RATE))
    g = 0.0
    for i in range(n):
        if rng.random() < p:
            g = 0.4 + 0.6 * rng.random()
        out[i] = g * (rng.random() * 2.0 - 1.0)
        g *= k
    return out


def note(name):
    """Frequency of a note like 'C5', 'F#4', 'Bb3' (A4 = 440 Hz)."""
    letters = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = letters[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        semis += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2.0 ** ((semis + 12 * (octave - 4)) / 12.0)


def make_loop(x, length):
    """Turns a stationary sound of at least length + fade samples into a seamless loop of `length` samples:
    its head is cross-faded with what followed its end, so sample length-1 runs straight into sample 0."""
    fade = len(x) - length
    assert fade > 0
    out = x[:length]
    for i in range(fade):
        w = i / fade
        out[i] = x[i] * w + x[length + i] * (1.0 - w)
    return out


# ----------------------------------------------------------------------------------------------------------
# The effects. Each returns its samples; level, fades and writing are done by the table at the bottom.

def ui():
    # A soft pop: a sine blip gliding down, with a little filtered tick on top.
    rng = random.Random(101)
    body = multiply(tone(1100, 0.07, freq_end=520), env_exp(0.07, 0.014, attack=0.001))
    tick = multiply(filt(noise(0.01, rng), "bp", 3000, q=1.2), env_exp(0.01, 0.0015, attack=0.0003))
    return mix(body, tick, 0.0, 0.35)


def brass(freq, seconds, vibrato=(5.5, 0.0)):
    return harmonic(freq, seconds, [(1, 1.0), (2, 0.55), (3, 0.35), (4, 0.22), (5, 0.12), (6, 0.06)], vibrato)


def win():
    # A bright fanfare: quick pick-up arpeggio into a held major chord, with a sparkle on the last chord.
    out = silence(2.1)
    steps = [("G4", 0.00, 0.13), ("C5", 0.13, 0.13), ("E5", 0.26, 0.13), ("G5", 0.39, 0.22)]
    for nm, at, d in steps:
        s = brass(note(nm), d + 0.06)
        e = env_points(d + 0.06, [(0, 0), (0.008, 1.0), (d * 0.6, 0.75), (d + 0.06, 0.0)])
        mix(out, multiply(s, e), at, 0.55)
    # Short repeated hit, then the big chord.
    chord_at = 0.66
    chord_len = 1.4
    for nm, g in (("C5", 0.45), ("E5", 0.38), ("G5", 0.38), ("C6", 0.32), ("C4", 0.30)):
        s = brass(note(nm), chord_len, vibrato=(5.5, 0.004))
        e = env_points(chord_len, [(0, 0), (0.01, 1.0), (0.12, 0.7), (0.9, 0.55), (chord_len, 0.0)])
        mix(out, multiply(s, e), chord_at, g)
    rng = random.Random(202)
    for k in range(9):
        f = note(("C7", "E7", "G7", "C8")[k % 4])
        at = chord_at + 0.05 + k * 0.09 + rng.random() * 0.03
        bell = modes([(f, 1.0, 0.09), (f * 2.01, 0.3, 0.05)], 0.3)
        mix(out, bell, at, 0.10 * (1.0 - k / 12))
    return filt(out, "lp", 7000)


def lose():
    # The sad trombone kind: four notes sliding down by semitones, the last one long with a sagging wobble.
    out = silence(2.2)
    seq = [("G4", 0.00, 0.32), ("F#4", 0.36, 0.32), ("F4", 0.72, 0.32)]
    partials = [(1, 1.0), (2, 0.45), (3, 0.25), (4, 0.12), (5, 0.05)]
    for nm, at, d in seq:
        s = harmonic(note(nm), d + 0.05, partials)
        e = env_points(d + 0.05, [(0, 0), (0.03, 1.0), (d * 0.7, 0.8), (d + 0.05, 0.0)])
        mix(out, multiply(s, e), at, 0.6)
    last = 1.1
    n = n_of(last)
    f0 = note("E4")
    s = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / RATE
        f = f0 * (1.0 - 0.05 * t / last) * (1.0 + 0.018 * math.sin(TAU * 5.0 * t) * min(1.0, t / 0.3))
        s[i] = sum(a * math.sin(k * ph) for k, a in partials)
        ph += TAU * f / RATE
    e = env_points(last, [(0, 0), (0.03, 1.0), (0.5, 0.8), (last, 0.0)])
    mix(out, multiply(s, e), 1.08, 0.6)
    return filt(out, "lp", 3500)


def clock():
    # Tick ... tock, one second, silent at both ends so it loops without a seam.
    rng = random.Random(303)

    def knock(f, seed_gain):
        click = multiply(filt(noise(0.03, rng), "bp", f * 1.6, q=2.0), env_exp(0.03, 0.003, attack=0.0004))
        ring = modes([(f, 0.6, 0.012), (f * 2.7, 0.25, 0.006), (f * 0.5, 0.3, 0.01)], 0.06)
        return scale(mix(ring, click, 0.0, 0.9), seed_gain)

    out = silence(1.0)
    mix(out, knock(2600, 1.0), 0.005)
    mix(out, knock(1900, 0.85), 0.505)
    return out[:RATE]


def collect_money():
    # Coins: the bright two-note pick-up, then a shower of little coin rings settling.
    rng = random.Random(404)
    out = silence(0.65)
    for nm, at, d in (("B5", 0.0, 0.07), ("E6", 0.07, 0.22)):
        s = harmonic(note(nm), d, [(1, 1.0), (3, 0.3), (5, 0.12)])
        mix(out, multiply(s, env_exp(d, d * 0.45, attack=0.002)), at, 0.45)
    t = 0.03
    for k in range(11):
        f = 2400 + rng.random() * 1800
        coin = modes([(f, 1.0, 0.05), (f * 1.51, 0.6, 0.035), (f * 2.74, 0.35, 0.02)], 0.2)
        mix(out, coin, t, 0.16 * (1.0 - k / 14))
        t += 0.025 + rng.random() * 0.035
    return out[:n_of(0.62)]


def attack():
    # Whoosh rising into a punch: band-passed noise swept up, then a low thump and a knuckle crack.
    rng = random.Random(505)
    w_len = 0.14
    whoosh = filt(noise(w_len, rng), "bp", 500, q=1.4, freq_end=2600)
    whoosh = multiply(whoosh, env_points(w_len, [(0, 0), (0.1, 1.0), (0.125, 0.45), (w_len, 0.0)]))
    out = scale(whoosh, 0.55)
    thump = multiply(tone(150, 0.22, freq_end=48), env_exp(0.22, 0.06, attack=0.001))
    crack = multiply(filt(noise(0.09, rng), "lp", 3000), env_exp(0.09, 0.008, attack=0.0005))
    body = multiply(filt(noise(0.16, rng), "bp", 380, q=1.5), env_exp(0.16, 0.02, attack=0.0008))
    mix(out, thump, 0.12, 1.0)
    mix(out, crack, 0.12, 0.9)
    mix(out, body, 0.12, 1.2)
    return saturate(out, 1.6)


def hit():
    # A heavier impact: deep falling boom, a thick noise slam and a touch of grit.
    rng = random.Random(606)
    boom = multiply(tone(110, 0.5, freq_end=36), env_exp(0.5, 0.12, attack=0.001))
    slam = multiply(filt(noise(0.5, rng), "lp", 2500, freq_end=300), env_exp(0.5, 0.05, attack=0.0008))
    knock = modes([(210, 0.6, 0.05), (340, 0.3, 0.03)], 0.3)
    out = mix(mix(boom, slam, 0.0, 0.8), knock, 0.0, 0.5)
    return saturate(out, 2.2)


def death_grunt():
    # A short low "ugh": a glottal buzz falling in pitch through vowel formants that close toward the end.
    rng = random.Random(707)
    length = 0.5
    n = n_of(length)
    src = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / RATE
        f0 = 125.0 * (0.62 ** (t / length)) * (1.0 + 0.02 * (rng.random() - 0.5))
        p = ph % 1.0
        src[i] = (1.0 - 2.0 * p) + 0.25 * (rng.random() * 2.0 - 1.0) * (0.3 + t)   # saw buzz + breath
        ph += f0 / RATE
    # "uh" formants sliding toward a closed "gh".
    voiced = [0.0] * n
    for f1, f2, q, g in ((700, 420, 5.0, 1.0), (1220, 900, 7.0, 0.55), (2600, 2300, 9.0, 0.25)):
        bank = filt(src, "bp", f1, q=q, freq_end=f2)
        mix(voiced, bank, 0.0, g)
    e = env_points(length, [(0, 0), (0.02, 1.0), (0.12, 0.9), (0.3, 0.55), (length, 0.0)])
    out = multiply(voiced, e)
    return saturate(filt(out, "lp", 3000), 1.5)


def shield():
    # A metal clang: a bright strike transient and long inharmonic ringing modes.
    rng = random.Random(808)
    ring = modes([(523, 0.7, 0.25), (1187, 0.55, 0.18), (1873, 0.45, 0.13), (2650, 0.35, 0.09),
                  (3420, 0.25, 0.06), (4470, 0.18, 0.04), (787, 0.3, 0.2)], 0.75)
    strike = multiply(filt(noise(0.04, rng), "hp", 2000), env_exp(0.04, 0.005, attack=0.0003))
    out = mix(ring, strike, 0.0, 0.9)
    return multiply(out, env_points(0.75, [(0, 1.0), (0.6, 0.6), (0.75, 0.0)]))


def bomb():
    # An explosion: a noise blast whose cut-off falls, a deep boom under it, and debris crackle in the tail.
    rng = random.Random(909)
    length = 0.8
    blast = noise(length, rng)
    cut = [3500.0 * (0.06 ** (i / n_of(length))) + 120.0 for i in range(n_of(length))]
    blast = shaped_filter(blast, "lp", cut, q=0.9)
    blast = multiply(blast, env_points(length, [(0, 0), (0.004, 1.0), (0.08, 0.8), (0.35, 0.35), (length, 0.0)]))
    boom = multiply(tone(72, length, freq_end=28), env_exp(length, 0.22, attack=0.003))
    debris = multiply(filt(crackle(length, rng, 60), "bp", 1800, q=0.8),
                      env_points(length, [(0, 0), (0.05, 0.0), (0.15, 1.0), (length, 0.0)]))
    out = mix(mix(scale(blast, 1.6), boom, 0.0, 1.1), debris, 0.0, 0.5)
    return saturate(out, 2.0)


def slash():
    # A sword swish: a thin noise band sweeping down fast, with a faint blade ring.
    rng = random.Random(1010)
    length = 0.28
    sw = filt(noise(length, rng), "bp", 5200, q=3.0, freq_end=1200, q_end=1.5)
    sw = multiply(sw, env_points(length, [(0, 0), (0.07, 1.0), (0.12, 0.8), (length, 0.0)]))
    ring = multiply(modes([(3950, 1.0, 0.08), (6120, 0.5, 0.05)], length), env_points(length, [(0, 0), (0.06, 0.0), (0.08, 1.0), (length, 0.3)]))
    return mix(scale(sw, 1.8), ring, 0.0, 0.12)


def spike():
    # A sharp metal stab: a hard click, a short high "shing" and a quick ringing of thin metal.
    rng = random.Random(1111)
    length = 0.3
    click = multiply(filt(noise(0.02, rng), "hp", 3000), env_exp(0.02, 0.002, attack=0.0002))
    shing = multiply(filt(noise(length, rng), "bp", 7000, q=2.5, freq_end=4500),
                     env_exp(length, 0.04, attack=0.001))
    ring = modes([(2210, 0.6, 0.06), (3370, 0.5, 0.05), (5130, 0.4, 0.035), (1490, 0.3, 0.04)], length)
    out = mix(mix(click, shing, 0.0, 0.7), ring, 0.004, 0.55)
    return out


def crate():
    # Wood breaking: a dull body knock and a cluster of splintering cracks.
    rng = random.Random(1212)
    length = 0.45
    out = modes([(190, 0.9, 0.04), (420, 0.5, 0.025), (760, 0.3, 0.015)], length)
    t = 0.0
    for k in range(9):
        d = 0.03 + rng.random() * 0.03
        c = filt(noise(d, rng), "bp", 900 + rng.random() * 1800, q=1.6)
        c = multiply(c, env_exp(d, 0.006 + rng.random() * 0.006, attack=0.0004))
        mix(out, c, t, (1.1 if k == 0 else 0.75) * (1.0 - k / 12))
        t += 0.012 + rng.random() * 0.03 * (1 + k / 3)
    return saturate(out[:n_of(length)], 1.4)


def clay():
    # A cracking rock: a dull low hit that crumbles into a grainy, muffled trickle.
    rng = random.Random(1313)
    length = 0.55
    hit_ = multiply(tone(120, length, freq_end=60), env_exp(length, 0.05, attack=0.001))
    grains = silence(length)
    t = 0.0
    while t < length - 0.05:
        d = 0.01 + rng.random() * 0.02
        g = filt(noise(d, rng), "bp", 400 + rng.random() * 900, q=1.2)
        g = multiply(g, env_exp(d, 0.004, attack=0.0005))
        mix(grains, g, t, (1.0 - t / length) ** 1.5 * (0.5 + rng.random() * 0.5))
        t += 0.006 + rng.random() * 0.02 * (1.0 + 3.0 * t / length)
    grains = filt(grains, "lp", 1800)
    burst = multiply(filt(noise(0.06, rng), "lp", 1200), env_exp(0.06, 0.015, attack=0.0008))
    out = mix(mix(hit_, grains, 0.0, 1.4), burst, 0.0, 0.9)
    return out[:n_of(length)]


def weight():
    # The rope snaps (sharp crack and a twang), then the weight lands with a heavy thud.
    rng = random.Random(1414)
    snap = multiply(filt(noise(0.03, rng), "hp", 1800), env_exp(0.03, 0.004, attack=0.0003))
    twang = multiply(tone(620, 0.12, freq_end=480), env_exp(0.12, 0.03, attack=0.001))
    out = mix(scale(snap, 0.9), twang, 0.002, 0.22)
    thud = multiply(tone(85, 0.4, freq_end=34), env_exp(0.4, 0.09, attack=0.002))
    dirt = multiply(filt(noise(0.3, rng), "lp", 900), env_exp(0.3, 0.04, attack=0.001))
    mix(out, thud, 0.3, 1.0)
    mix(out, dirt, 0.3, 0.6)
    clank = modes([(310, 0.4, 0.05), (870, 0.2, 0.03)], 0.2)
    mix(out, clank, 0.3, 0.35)
    return saturate(out[:n_of(0.72)], 1.6)


def wood_block():
    # A hollow knock: the two strong modes of a resonant wooden log and a soft contact click.
    rng = random.Random(1515)
    body = modes([(410, 1.0, 0.045), (1130, 0.45, 0.022), (2270, 0.15, 0.01)], 0.25)
    click = multiply(filt(noise(0.01, rng), "bp", 2500, q=1.0), env_exp(0.01, 0.0015, attack=0.0002))
    return mix(body, click, 0.0, 0.5)


def electric():
    # A lightning trap humming: a clipped 100 Hz buzz with its harmonics, a shimmering crackle and little
    # arcs. All steady parts are whole cycles per second and the rest is stitched, so the second loops.
    rng = random.Random(1616)
    length = RATE
    extra = n_of(0.1)
    total = length + extra
    out = [0.0] * total
    for i in range(total):
        t = i / RATE
        buzz = (math.sin(TAU * 100 * t) + 0.6 * math.sin(TAU * 200 * t + 0.5) + 0.45 * math.sin(TAU * 300 * t)
                + 0.3 * math.sin(TAU * 500 * t + 1.0) + 0.2 * math.sin(TAU * 700 * t))
        am = 0.75 + 0.25 * math.sin(TAU * 6 * t) * math.sin(TAU * 2 * t + 0.7)
        out[i] = math.tanh(buzz * 1.8) * am * 0.55
    fizz = filt([rng.random() * 2 - 1 for _ in range(total)], "bp", 4200, q=0.8)
    fizz_am = [0.5 + 0.5 * abs(math.sin(TAU * 50 * i / RATE)) for i in range(total)]
    sparks = filt([c for c in crackle(total / RATE, rng, 45, decay=0.003)], "hp", 1500)
    for i in range(total):
        out[i] += 0.35 * fizz[i] * fizz_am[i] + 0.6 * sparks[i]
    return make_loop(out, length)


def gate():
    # A gate switch: a ratcheting mechanical rumble, then a heavy clunk as it locks.
    rng = random.Random(1717)
    length = 0.8
    rumble = filt(noise(0.5, rng), "lp", 260, q=1.0)
    rumble = multiply(rumble, env_points(0.5, [(0, 0), (0.05, 1.0), (0.42, 0.8), (0.5, 0.0)]))
    out = scale(rumble, 2.2)
    t = 0.02
    while t < 0.45:
        r = modes([(900 + rng.random() * 200, 0.5, 0.01), (2100, 0.2, 0.006)], 0.03)
        mix(out, r, t, 0.22)
        t += 0.055
    clunk = modes([(95, 1.0, 0.08), (230, 0.6, 0.05), (610, 0.35, 0.03), (1450, 0.2, 0.015)], 0.3)
    mix(out, clunk, 0.48, 1.0)
    thump = multiply(filt(noise(0.1, rng), "lp", 700), env_exp(0.1, 0.02, attack=0.0005))
    mix(out, thump, 0.48, 0.8)
    return saturate(out[:n_of(length)], 1.5)


def web_swing():
    # "Thwip": a fast airy noise flick sweeping down, with a zippy pitched streak.
    rng = random.Random(1818)
    length = 0.2
    air = filt(noise(length, rng), "bp", 6500, q=1.8, freq_end=900)
    air = multiply(air, env_points(length, [(0, 0), (0.015, 1.0), (0.06, 0.6), (length, 0.0)]))
    zip_ = multiply(tone(2400, length, freq_end=500), env_points(length, [(0, 0), (0.01, 1.0), (0.08, 0.2), (length, 0.0)]))
    return mix(scale(air, 1.6), zip_, 0.0, 0.18)


def random_roll():
    # A roulette rolling: ticks getting faster and higher, landing on a small ding.
    out = silence(0.85)
    t = 0.0
    gap = 0.085
    k = 0
    while t < 0.6:
        f = 700 * (2.4 ** (t / 0.6))
        tick = modes([(f, 1.0, 0.012), (f * 2.3, 0.3, 0.006)], 0.04)
        mix(out, tick, t, 0.6)
        t += gap
        gap = max(0.032, gap * 0.9)
        k += 1
    ding = modes([(note("E6"), 1.0, 0.09), (note("E6") * 2.0, 0.3, 0.05), (note("B6"), 0.4, 0.07)], 0.2)
    mix(out, ding, t + 0.01, 0.7)
    return out[:n_of(0.82)]


def skin_unlock():
    # A magical shimmer: a fast rising bell arpeggio over a soft airy sweep, tremolo shimmer on top.
    rng = random.Random(1919)
    length = 0.85
    out = silence(length)
    notes = ["C6", "E6", "G6", "C7", "E7", "G7", "C8"]
    for k, nm in enumerate(notes):
        f = note(nm)
        bell = modes([(f, 1.0, 0.2), (f * 2.0, 0.25, 0.1), (f * 3.01, 0.12, 0.06)], 0.6)
        mix(out, bell, k * 0.055, 0.28)
    air = filt(noise(length, rng), "bp", 3000, q=2.0, freq_end=9000)
    air = multiply(air, env_points(length, [(0, 0), (0.3, 1.0), (length, 0.0)]))
    mix(out, air, 0.0, 0.25)
    trem = [1.0 - 0.3 * (0.5 + 0.5 * math.sin(TAU * 14 * i / RATE)) for i in range(len(out))]
    return multiply(out, trem)[:n_of(length)]


# ----------------------------------------------------------------------------------------------------------
# Announcer: espeak-ng speaks, sox deepens (pitch down, bass), tightens (compressor) and adds a short room.

VOICE = "en-us+m3"
ANNOUNCER_LINES = {
    "DoubleKill": "Double kill!",
    "TripleKill": "Triple kill!",
    "UltraKill": "Ultra kill!",
    "Rampage": "Rampage!",
    "Unstoppable": "Unstoppable!",
    "WickedSick": "Wicked sick!",
    "MonsterKill": "Monster kill!",
    "Godlike": "God like!",
}


def announcer(text):
    for tool in ("espeak-ng", "sox"):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} is needed for the announcer lines: apt-get install -y sox espeak-ng")
    with tempfile.TemporaryDirectory() as tmp:
        spoken = os.path.join(tmp, "spoken.wav")
        subprocess.run(["espeak-ng", "-v", VOICE, "-s", "130", "-p", "30", "-a", "90", "-w", spoken, text],
                       check=True)
        raw = subprocess.run(
            ["sox", "-D", "-R", spoken, "-t", "f32", "-r", str(RATE), "-c", "1", "-",
             "silence", "1", "0.01", "0.5%",                # trim lead silence
             "pitch", "-300",                               # deeper voice
             "bass", "+6", "110",
             "equalizer", "2500", "1.2q", "+3",             # presence, so it cuts through the game
             "compand", "0.005,0.15", "6:-50,-50,-30,-12,-6,-6,0,-4", "-3", "-60", "0.05",
             "overdrive", "3", "15",
             "reverb", "25", "50", "35", "100", "0", "0",
             "reverse", "silence", "1", "0.01", "0.3%", "reverse",   # trim tail silence
             ],
            check=True, capture_output=True).stdout
    samples = array.array("f")
    samples.frombytes(raw)
    if sys.byteorder == "big":
        samples.byteswap()
    return list(samples)


# ----------------------------------------------------------------------------------------------------------
# Finishing and writing.

def finish(x, level_db, fade_in, fade_out, loop):
    # Remove any DC offset, then peak-normalise to the clip's level.
    mean = sum(x) / len(x)
    x = [v - mean for v in x]
    if not loop:
        fi, fo = n_of(fade_in), n_of(fade_out)
        for i in range(min(fi, len(x))):
            x[i] *= i / fi
        for i in range(min(fo, len(x))):
            x[len(x) - 1 - i] *= i / fo
    peak = max(abs(v) for v in x) or 1.0
    g = 10.0 ** (level_db / 20.0) / peak
    return [v * g for v in x]


def write_wav(path, x):
    pcm = array.array("h", (max(-32767, min(32767, int(round(v * 32767.0)))) for v in x))
    if sys.byteorder == "big":
        pcm.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(pcm.tobytes())


# name: (maker, peak level dBFS, fade in s, fade out s, loops)
EFFECTS = {
    "UI": (ui, -4.5, 0.001, 0.01, False),
    "Win": (win, -1.5, 0.002, 0.08, False),
    "Lose": (lose, -5.0, 0.002, 0.1, False),
    "Clock": (clock, -3.0, 0.0, 0.0, True),
    "Collect_money": (collect_money, -3.0, 0.001, 0.05, False),
    "Attack": (attack, -1.5, 0.002, 0.03, False),
    "Hit": (hit, -1.0, 0.001, 0.05, False),
    "DeathGrunt": (death_grunt, -2.0, 0.003, 0.05, False),
    "Shield": (shield, -1.5, 0.0005, 0.05, False),
    "Bomb": (bomb, -1.0, 0.001, 0.1, False),
    "Slash": (slash, -1.5, 0.002, 0.03, False),
    "Spike": (spike, -1.5, 0.0005, 0.04, False),
    "Crate": (crate, -2.0, 0.0005, 0.04, False),
    "Clay": (clay, -2.0, 0.001, 0.05, False),
    "Weight": (weight, -1.5, 0.0005, 0.05, False),
    "WoodBlock": (wood_block, -3.0, 0.0005, 0.03, False),
    "Electric": (electric, -5.0, 0.0, 0.0, True),
    "Gate": (gate, -2.0, 0.003, 0.05, False),
    "WebSwing": (web_swing, -2.0, 0.001, 0.03, False),
    "Random": (random_roll, -4.0, 0.001, 0.05, False),
    "Skin_unlock": (skin_unlock, -2.0, 0.002, 0.1, False),
}
for _name, _text in ANNOUNCER_LINES.items():
    EFFECTS[_name] = ((lambda t=_text: announcer(t)), -1.0, 0.005, 0.06, False)


def main(argv):
    names = argv or list(EFFECTS)
    unknown = [n for n in names if n not in EFFECTS]
    if unknown:
        sys.exit("unknown sound(s): " + ", ".join(unknown) + "\nknown: " + ", ".join(EFFECTS))
    os.makedirs(OUT, exist_ok=True)
    for name in names:
        maker, level, fade_in, fade_out, loop = EFFECTS[name]
        x = finish(maker(), level, fade_in, fade_out, loop)
        path = os.path.join(OUT, name + ".wav")
        write_wav(path, x)
        print(f"{name + '.wav':20s} {len(x) / RATE:5.2f} s")


if __name__ == "__main__":
    main(sys.argv[1:])
