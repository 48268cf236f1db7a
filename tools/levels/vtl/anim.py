"""The hero's animation state machine (Anim/Hero), its clips (Anim/Hero/*) and the hit flash (Anim/HeroHit).

Poses are local Euler rotations (x, y, z) of the rig's joints. A limb hangs along -y at rest; a negative x
swings it forward (toward the model's +z, the way it faces), a positive x backward; a positive x on the hips
leans the body forward. The camera sees the model from its right (+x) side, so poses are built to read in
profile.
"""

from . import hero as H
from .common import make_pose, r
from .fk import Chain

# joint name -> path below the model root
JOINTS = {
    "Hips": H.HIPS, "Spine": H.SPINE, "Head": H.HEAD,
    "ArmL": H.ARM_L, "ArmR": H.ARM_R, "LegL": H.LEG_L, "LegR": H.LEG_R,
    "KneeL": H.KNEE_L, "KneeR": H.KNEE_R,
}
HIPS_REST = (0.0, H.HIP_Y, 0.0)


def pose(base=None, **joints):
    """A pose: joint -> (x, y, z) rotation, plus 'HipsPos'. Unlisted joints come from base, else rest."""
    return make_pose(JOINTS, HIPS_REST, base, joints)


def clip(length, keys, loop=False, interpolation=None, events=None):
    """keys: list of (time, pose). Every joint is keyed in every clip, so no pose leaks between states."""
    tracks = []
    hips_rot = [[t] + list(p["Hips"]) for t, p in keys]
    hips_pos = [[t] + list(p["HipsPos"]) for t, p in keys]
    tracks.append({"path": JOINTS["Hips"], "position": r(hips_pos), "rotation": r(hips_rot)})
    for j in ("Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "KneeL", "KneeR"):
        tracks.append({"path": JOINTS[j], "rotation": r([[t] + list(p[j]) for t, p in keys])})
    c = {"length": length, "loop": loop}
    if interpolation:
        c["interpolation"] = interpolation
    c["tracks"] = tracks
    if events:
        c["events"] = events
    return c


def _sole(p, side):
    sx = -1 if side == "L" else 1
    c = (Chain().joint(p["HipsPos"], p["Hips"]).joint((sx * H.LEG_X, H.LEG_Y, 0), p["Leg" + side])
         .joint((0, H.KNEE_Y, 0), p["Knee" + side]))
    return min(c.point((0, H.SOLE_Y, H.TOE_Z))[1], c.point((0, H.SOLE_Y, H.HEEL_Z))[1])


def grounded(p, front="L"):
    """The same pose standing on the ground (y = 0): the front shin upright so its foot is flat, the hips moved
    so that foot rests on the ground, then the other knee bent (or straightened) until that foot touches too."""
    p = dict(p)
    p["Knee" + front] = (-(p["Hips"][0] + p["Leg" + front][0]), 0.0, 0.0)
    x, y, z = p["HipsPos"]
    out = dict(p)
    out["HipsPos"] = (x, y - _sole(p, front), z)
    back = "R" if front == "L" else "L"
    lo, hi = 0.0, 150.0
    k = "Knee" + back

    def at(angle):
        q = dict(out)
        q[k] = (angle, 0.0, 0.0)
        return _sole(q, back)
    if at(lo) > 0:        # cannot reach down: straight leg
        out[k] = (lo, 0.0, 0.0)
        return out
    for _ in range(40):   # the sole rises as the knee bends
        mid = (lo + hi) / 2
        if at(mid) < 0:
            lo = mid
        else:
            hi = mid
    out[k] = ((lo + hi) / 2, 0.0, 0.0)
    return out


# ---------------------------------------------------------------- surface poses

# Ground: a low spider crouch, front knee up, arms in guard.
GROUND = grounded(pose(Hips=(14, 0, 0), Spine=(6, 0, 0), Head=(-16, 0, 0),
                       ArmL=(-24, 0, -14), ArmR=(-42, 0, 14),
                       LegL=(-58, 0, -6), KneeL=(80, 0, 0), LegR=(6, 0, 6), KneeR=(52, 0, 0)))
GROUND_BREATH = grounded(pose(GROUND, Hips=(17, 0, 0), Spine=(10, 0, 0), Head=(-13, 0, 0),
                              ArmL=(-30, 0, -16), ArmR=(-48, 0, 16),
                              LegL=(-62, 0, -6), KneeL=(86, 0, 0), LegR=(4, 0, 6), KneeR=(58, 0, 0)))

# Wall: crouched against the wall in front (0.41 model units ahead): hands high and low, toes on the wall.
WALL = pose(HipsY=0.6, Hips=(-6, 0, 0), Spine=(12, 0, 0), Head=(-24, 0, 0),
            ArmR=(-140, 0, 12), ArmL=(-60, 0, -12),
            LegL=(-84, 0, -18), KneeL=(96, 0, 0), LegR=(-70, 0, 18), KneeR=(84, 0, 0))
WALL_BREATH = pose(WALL, Spine=(15, 0, 0), ArmR=(-136, 0, 14), ArmL=(-64, 0, -10), Head=(-28, 0, 0))

# Ceiling: hanging from both hands, lifted so the gloves touch the surface, legs dangling.
CEIL = pose(HipsY=0.72, Hips=(0, 0, 0), Spine=(-4, 0, 0), Head=(12, 0, 0),
            ArmL=(-176, 0, -9), ArmR=(176, 0, 9), LegL=(-22, 0, -4), KneeL=(34, 0, 0), LegR=(6, 0, 4), KneeR=(22, 0, 0))
CEIL_SWAY_A = pose(CEIL, Hips=(5, 0, 0), LegL=(-30, 0, -4), KneeL=(40, 0, 0), LegR=(0, 0, 4), KneeR=(28, 0, 0),
                   ArmL=(-170, 0, -9), ArmR=(-178, 0, 9))
CEIL_SWAY_B = pose(CEIL, Hips=(-5, 0, 0), LegL=(-12, 0, -4), KneeL=(26, 0, 0), LegR=(14, 0, 4), KneeR=(16, 0, 0),
                   ArmL=(178, 0, -9), ArmR=(170, 0, 9))

# Air: hovering tuck, knees up, arms raised and spread for balance.
AIR = pose(HipsY=0.66, Hips=(14, 0, 0), Spine=(4, 0, 0), Head=(-14, 0, 0),
           ArmL=(-128, 0, -40), ArmR=(-146, 0, 40), LegL=(-86, 0, -8), KneeL=(104, 0, 0), LegR=(-44, 0, 8), KneeR=(96, 0, 0))
AIR_BOB = pose(AIR, HipsY=0.69, Hips=(10, 0, 0), ArmL=(-136, 0, -46), ArmR=(-154, 0, 46),
               LegL=(-80, 0, -8), KneeL=(96, 0, 0), LegR=(-38, 0, 8), KneeR=(88, 0, 0))


def idle_clips():
    return {
        "Ground_Idle": clip(1.6, [(0, GROUND), (0.8, GROUND_BREATH), (1.6, GROUND)], loop=True, interpolation="smooth"),
        # Reaching down before touch-down (it also plays 0.15 s before a flight lands), squash, settle.
        "Ground_Rebounce": clip(0.5, [
            (0, grounded(pose(GROUND, Hips=(-4, 0, 0), LegL=(-20, 0, -5), KneeL=(14, 0, 0), LegR=(12, 0, 5), KneeR=(18, 0, 0),
                              ArmL=(-110, 0, -40), ArmR=(-120, 0, 40), Head=(2, 0, 0)))),
            (0.16, grounded(pose(GROUND, Hips=(30, 0, 0), Spine=(14, 0, 0), Head=(-34, 0, 0),
                                 LegL=(-82, 0, -8), KneeL=(118, 0, 0), LegR=(18, 0, 8), KneeR=(104, 0, 0),
                                 ArmL=(44, 0, -32), ArmR=(34, 0, 32)))),
            (0.5, GROUND),
        ], interpolation="smooth"),
        "Wall_Idle": clip(1.4, [(0, WALL), (0.7, WALL_BREATH), (1.4, WALL)], loop=True, interpolation="smooth"),
        "Wall_Rebounce": clip(0.42, [
            (0, pose(WALL, HipsZ=-0.06, ArmR=(-100, 0, 20), ArmL=(-80, 0, -20), LegL=(-70, 0, -16), KneeL=(60, 0, 0), LegR=(-60, 0, 16), KneeR=(50, 0, 0))),
            (0.14, pose(WALL, HipsZ=0.05, HipsY=0.56, Spine=(26, 0, 0), Head=(-34, 0, 0), ArmR=(-150, 0, 16), ArmL=(-48, 0, -16),
                        LegL=(-92, 0, -18), KneeL=(112, 0, 0), LegR=(-80, 0, 18), KneeR=(104, 0, 0))),
            (0.42, WALL),
        ], interpolation="smooth"),
        "Celing_Idle": clip(1.8, [(0, CEIL_SWAY_A), (0.9, CEIL_SWAY_B), (1.8, CEIL_SWAY_A)], loop=True, interpolation="smooth"),
        "Celing_Rebounce": clip(0.45, [
            (0, pose(CEIL, HipsY=0.66, LegL=(-60, 0, -6), KneeL=(70, 0, 0), LegR=(-44, 0, 6), KneeR=(60, 0, 0), Hips=(-10, 0, 0))),
            (0.16, pose(CEIL, HipsY=0.74, LegL=(24, 0, -4), KneeL=(10, 0, 0), LegR=(34, 0, 4), KneeR=(16, 0, 0), Hips=(10, 0, 0), Head=(20, 0, 0))),
            (0.45, CEIL_SWAY_A),
        ], interpolation="smooth"),
        "Air_Idle": clip(0.5, [(0, AIR), (0.25, AIR_BOB), (0.5, AIR)], loop=True, interpolation="smooth"),
    }


# ---------------------------------------------------------------- aim poses, scrubbed by angle
# Normalised time u = aim angle / 360 (facing +1; the hero mirrors it for -1): 0 points up, 0.25 behind the
# hero, 0.5 down, 0.75 ahead. The aiming arm's x rotation is 180 - 360u, which the Euler keys turn through
# all the way round; the head and spine follow the aim a little.

def _head_for(u):
    # look up when aiming up, down when aiming down, level otherwise
    table = [(0, -30), (0.125, -22), (0.25, -4), (0.375, 14), (0.5, 24), (0.625, 20), (0.75, 0), (0.875, -20), (1, -30)]
    return _table(table, u)


def _spine_for(u):
    table = [(0, -10), (0.125, -8), (0.25, -4), (0.375, 6), (0.5, 14), (0.625, 14), (0.75, 8), (0.875, -4), (1, -10)]
    return _table(table, u)


def _table(table, u):
    for (u0, a), (u1, b) in zip(table, table[1:]):
        if u0 <= u <= u1:
            return a + (b - a) * (u - u0) / (u1 - u0)
    return table[-1][1]


def aim_clip(base, arms, extra=None):
    """arms: joint -> (offset degrees added to the aim, z spread). The clip is 1 s long, so time = u."""
    keys = []
    for i in range(9):
        u = i / 8
        a = 180 - 360 * u
        p = dict(base)
        p["Head"] = (_head_for(u) + base["Head"][0] * 0.3, 0.0, 0.0)
        p["Spine"] = (_spine_for(u) + base["Spine"][0], base["Spine"][1], base["Spine"][2])
        if extra:
            p = extra(p, u)
        # the arms hang from the spine: take its lean and the hips' off, so the aiming arm (and the web that
        # leaves its hand) points where the arrow does
        lean = p["Hips"][0] + p["Spine"][0]
        for j, (off, spread) in arms.items():
            p[j] = (a + off - lean, 0.0, spread)
        keys.append((u, p))
    return clip(1.0, keys)


def aim_clips():
    ground = grounded(pose(GROUND, Hips=(10, 0, 0), LegL=(-46, 0, -6), KneeL=(62, 0, 0), LegR=(18, 0, 6), KneeR=(40, 0, 0)))

    def wall_twist(p, u):
        # aiming back into the room (u near 0.25) turns the chest away from the wall
        twist = 28 * max(0.0, 1 - abs(u - 0.25) / 0.3)
        p = dict(p)
        p["Spine"] = (p["Spine"][0], -twist, p["Spine"][2])
        return p
    return {
        "Aim_Ground": aim_clip(ground, {"ArmL": (0, -14), "ArmR": (16, 14)}),
        "Aim_Wall": aim_clip(WALL, {"ArmR": (0, 16)}, extra=wall_twist),
        "Aim_Celing": aim_clip(CEIL, {"ArmR": (0, 12)}),
        "Aim_Air": aim_clip(AIR, {"ArmR": (0, 30)}),
    }


# ---------------------------------------------------------------- moves

def swing_clips():
    crouch = grounded(pose(GROUND, Hips=(26, 0, 0), LegL=(-70, 0, -6), KneeL=(100, 0, 0), LegR=(24, 0, 6), KneeR=(80, 0, 0),
                           ArmL=(-60, 0, -20), ArmR=(-50, 0, 20)))
    horizontal = pose(HipsY=0.66, Hips=(72, 0, 0), Spine=(6, 0, 0), Head=(-58, 0, 0),
                      ArmL=(-172, 0, -8), ArmR=(38, 0, 22), LegL=(10, 0, -4), KneeL=(30, 0, 0), LegR=(30, 0, 6), KneeR=(12, 0, 0))
    diagonal = pose(HipsY=0.66, Hips=(40, 0, 0), Spine=(4, 0, 0), Head=(-38, 0, 0),
                    ArmL=(-176, 0, -8), ArmR=(24, 0, 26), LegL=(14, 0, -4), KneeL=(34, 0, 0), LegR=(36, 0, 6), KneeR=(16, 0, 0))
    up = pose(HipsY=0.66, Hips=(4, 0, 0), Head=(-26, 0, 0),
              ArmL=(-178, 0, -6), ArmR=(174, 0, 8), LegL=(-6, 0, -3), KneeL=(28, 0, 0), LegR=(16, 0, 3), KneeR=(10, 0, 0))
    down = pose(HipsY=0.62, Hips=(-18, 0, 0), Spine=(-6, 0, 0), Head=(22, 0, 0),
                ArmL=(150, 0, -34), ArmR=(-28, 0, 18), LegL=(-64, 0, -8), KneeL=(56, 0, 0), LegR=(-20, 0, 8), KneeR=(70, 0, 0))
    down_flail = pose(down, ArmL=(130, 0, -44), LegL=(-44, 0, -8), KneeL=(80, 0, 0), LegR=(-34, 0, 8), KneeR=(40, 0, 0), Hips=(-26, 0, 0))

    def flutter(p, amount):
        return pose(p, LegL=(p["LegL"][0] - amount, 0, p["LegL"][2]), LegR=(p["LegR"][0] + amount, 0, p["LegR"][2]),
                    KneeL=(p["KneeL"][0] + amount, 0, 0), KneeR=(p["KneeR"][0] + amount * 0.5, 0, 0))
    return {
        "Swing_01": clip(0.5, [(0, crouch), (0.12, horizontal), (0.3, flutter(horizontal, 10)), (0.5, horizontal)], interpolation="smooth"),
        "Swing_02": clip(0.5, [(0, crouch), (0.12, diagonal), (0.3, flutter(diagonal, 10)), (0.5, diagonal)], interpolation="smooth"),
        "Swing_03": clip(0.5, [(0, crouch), (0.12, up), (0.3, flutter(up, 8)), (0.5, up)], interpolation="smooth"),
        "Swing_04": clip(0.5, [(0, pose(down, Hips=(0, 0, 0))), (0.14, down), (0.32, down_flail), (0.5, down)], interpolation="smooth"),
    }


def attack_clips():
    # 1: flying kick, body leaning back and the leg out along the flight.
    kick_wind = pose(HipsY=0.64, Hips=(-20, 0, 0), Head=(14, 0, 0), ArmL=(60, 0, -30), ArmR=(-60, 0, 30),
                     LegL=(-30, 0, -6), KneeL=(40, 0, 0), LegR=(-60, 0, 6), KneeR=(120, 0, 0))
    kick = pose(HipsY=0.66, Hips=(-58, 0, 0), Spine=(-6, 0, 0), Head=(46, 0, 0),
                ArmL=(110, 0, -30), ArmR=(-20, 0, 40), LegR=(-34, 0, 4), KneeR=(0, 0, 0), LegL=(40, 0, -8), KneeL=(100, 0, 0))
    # 2: uppercut, fist high, knee up.
    cut_wind = pose(HipsY=0.58, Hips=(22, 0, 0), Head=(-10, 0, 0), ArmR=(40, 0, 18), ArmL=(-40, 0, -20),
                    LegL=(-40, 0, -6), KneeL=(60, 0, 0), LegR=(26, 0, 6), KneeR=(40, 0, 0))
    cut = pose(HipsY=0.66, Hips=(12, 0, 0), Spine=(-12, 0, 0), Head=(-34, 0, 0),
               ArmR=(-168, 0, 10), ArmL=(34, 0, -28), LegL=(-92, 0, -6), KneeL=(96, 0, 0), LegR=(16, 0, 6), KneeR=(24, 0, 0))
    # 3: stomp, tucked and then both feet down, arms up.
    tuck = pose(HipsY=0.8, Hips=(14, 0, 0), Head=(16, 0, 0), ArmL=(-60, 0, -40), ArmR=(-60, 0, 40),
                LegL=(-96, 0, -6), KneeL=(124, 0, 0), LegR=(-90, 0, 6), KneeR=(120, 0, 0))
    stomp = pose(HipsY=0.78, Hips=(-4, 0, 0), Head=(22, 0, 0), ArmL=(-158, 0, -36), ArmR=(-158, 0, 36),
                 LegL=(-8, 0, -6), KneeL=(8, 0, 0), LegR=(4, 0, 6), KneeR=(6, 0, 0))
    return {
        "Attack_01": clip(0.4, [(0, kick_wind), (0.1, kick), (0.4, kick)], interpolation="smooth"),
        "Attack_02": clip(0.4, [(0, cut_wind), (0.1, cut), (0.4, cut)], interpolation="smooth"),
        "Attack_03": clip(0.4, [(0, tuck), (0.14, stomp), (0.4, stomp)], interpolation="smooth"),
    }


def die_clip():
    hit = pose(HipsY=0.62, Hips=(-30, 0, 0), Head=(-30, 0, 0), ArmL=(-130, 0, -40), ArmR=(-110, 0, 50),
               LegL=(-40, 0, -6), KneeL=(30, 0, 0), LegR=(-10, 0, 6), KneeR=(50, 0, 0))
    limp = pose(HipsY=0.5, Hips=(-74, 0, 0), Spine=(-12, 0, 0), Head=(-34, 0, 8),
                ArmL=(-160, 0, -60), ArmR=(-140, 0, 70), LegL=(-56, 0, -10), KneeL=(40, 0, 0), LegR=(-24, 0, 10), KneeR=(70, 0, 0))
    return {"Die": clip(0.5, [(0, hit), (0.18, limp), (0.5, limp)], interpolation="smooth")}


def all_clips():
    out = {}
    for f in (idle_clips, aim_clips, swing_clips, attack_clips, die_clip):
        out.update(f())
    return out


# ---------------------------------------------------------------- the state machine

def _trigger_targets():
    t = {"idle1": "Ground_Rebounce", "idle2": "Wall_Rebounce", "idle3": "Celing_Rebounce", "idle4": "Air_Idle",
         "see1": "Aim_Ground", "see2": "Aim_Wall", "see3": "Aim_Celing", "see4": "Aim_Air",
         "swing1": "Swing_01", "swing2": "Swing_02", "swing3": "Swing_03", "swing4": "Swing_04",
         "die": "Die"}
    return t


# States that already show a trigger's pose: the trigger is taken there without leaving the pose group, so it
# cannot linger and fire later from an unrelated state.
_GROUPS = {
    "idle1": ("Aim_Ground_Idle", "Ground_Idle", "Ground_Rebounce"),
    "idle2": ("Wall_Idle", "Wall_Rebounce"),
    "idle3": ("Celing_Idle", "Celing_Rebounce"),
}

# cross-fade per destination (seconds); aims are scrubbed by hand and swings must start at once
_FADE = {"Aim_Ground": 0.06, "Aim_Wall": 0.06, "Aim_Celing": 0.06, "Aim_Air": 0.06,
         "Swing_01": 0.05, "Swing_02": 0.05, "Swing_03": 0.05, "Swing_04": 0.05,
         "Ground_Rebounce": 0.08, "Wall_Rebounce": 0.06, "Celing_Rebounce": 0.08, "Air_Idle": 0.12, "Die": 0.05}


def controller():
    states = [
        # the pose the model shows when it is made: the ground idle
        ("Aim_Ground_Idle", "Anim/Hero/Ground_Idle", None),
        ("Ground_Idle", "Anim/Hero/Ground_Idle", None),
        ("Ground_Rebounce", "Anim/Hero/Ground_Rebounce", "Ground_Idle"),
        ("Wall_Idle", "Anim/Hero/Wall_Idle", None),
        ("Wall_Rebounce", "Anim/Hero/Wall_Rebounce", "Wall_Idle"),
        ("Celing_Idle", "Anim/Hero/Celing_Idle", None),
        ("Celing_Rebounce", "Anim/Hero/Celing_Rebounce", "Celing_Idle"),
        ("Air_Idle", "Anim/Hero/Air_Idle", None),
        ("Aim_Ground", "Anim/Hero/Aim_Ground", None),
        ("Aim_Wall", "Anim/Hero/Aim_Wall", None),
        ("Aim_Celing", "Anim/Hero/Aim_Celing", None),
        ("Aim_Air", "Anim/Hero/Aim_Air", None),
        ("Swing_01", "Anim/Hero/Swing_01", None),
        ("Swing_02", "Anim/Hero/Swing_02", None),
        ("Swing_03", "Anim/Hero/Swing_03", None),
        ("Swing_04", "Anim/Hero/Swing_04", None),
        ("Attack_01", "Anim/Hero/Attack_01", None),
        ("Attack_02", "Anim/Hero/Attack_02", None),
        ("Attack_03", "Anim/Hero/Attack_03", None),
        ("Die", "Anim/Hero/Die", None),
    ]
    targets = _trigger_targets()
    loops = {"Aim_Ground_Idle", "Ground_Idle", "Wall_Idle", "Celing_Idle", "Air_Idle"}
    out_states = []
    for name, clip_path, then in states:
        tr = []
        for trig, dest in targets.items():
            if trig == "die":
                continue   # from any state, below
            if name in _GROUPS.get(trig, ()) or name == dest:
                # Already showing this pose: take the trigger without replaying the landing, so it cannot wait
                # and fire later from an unrelated state. A loop restarts softly (the air idle is asked for
                # again every half second while the pointer is up, and its loop is that long).
                if name == "Aim_Ground_Idle":
                    tr.append({"to": "Ground_Idle", "when": trig, "duration": 0.2})
                elif name in loops:
                    tr.append({"to": name, "when": trig, "duration": 0.2})
                elif then:
                    tr.append({"to": then, "when": trig, "duration": 0.15})
                else:
                    tr.append({"to": name, "when": trig, "duration": 0.1})
                continue
            tr.append({"to": dest, "when": trig, "duration": _FADE.get(dest, 0.08), "canInterrupt": True})
        if then:
            tr.append({"to": then, "exitTime": 1, "duration": 0.1})
        out_states.append({"name": name, "clip": clip_path, "transitions": tr})
    params = {t: "trigger" for t in targets}
    return {
        "parameters": params,
        "layers": [{
            "name": "Base",
            "default": "Aim_Ground_Idle",
            "states": out_states,
            "anyState": [{"to": "Die", "when": "die", "duration": _FADE["Die"], "canInterrupt": True}],
        }],
    }


def hit_controller():
    """Anim/HeroHit: the hit flash. The glow shell blinks while "OnHit" holds and hides on "OnNormal"."""
    glow = "HitGlow"
    normal = {"length": 0.1, "loop": True, "tracks": [{"path": glow, "scale": [[0, 0, 0, 0], [0.1, 0, 0, 0]]}]}
    flash = {"length": 0.16, "loop": True, "interpolation": "step",
             "tracks": [{"path": glow, "scale": [[0, 1, 1, 1], [0.08, 0, 0, 0], [0.16, 0, 0, 0]]}]}
    return {
        "parameters": {"OnHit": "trigger", "OnNormal": "trigger"},
        "layers": [{
            "name": "Base",
            "default": "Normal",
            "states": [
                {"name": "Normal", "clip": normal, "transitions": [
                    {"to": "Hit", "when": "OnHit"}, {"to": "Normal", "when": "OnNormal"}]},
                {"name": "Hit", "clip": flash, "transitions": [
                    {"to": "Normal", "when": "OnNormal"}, {"to": "Hit", "when": "OnHit"}]},
            ],
        }],
    }
