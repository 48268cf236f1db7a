#!/usr/bin/env python3
"""Seconds from process start to the home screen, the way a player meets the game.

    python3 bench/boot_time.py [--runs N] [--window] [--returning] [-- extra game options]

Builds nothing: run `dotnet build -c Release Vortana.slnx` first. Each run starts the Release build with a fresh
data folder and the event stream on the standard output, stamps every event line as it arrives, and reads the
first "scene_loaded Boot", "scene_loaded GamePlay" and "screen HOME". --window opens a real window (run it under
`xvfb-run -a -s "-screen 0 1280x2000x24"` without a display); --returning plays a returning player
(IS_NEW_USER=0), who sees the app-open ad at boot. Prints each run and the median.
"""
import json
import os
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), ".."))
APP = os.path.join(ROOT, "src", "App", "bin", "Release", "net10.0", "Vortana.dll")


def one(window, returning, extra):
    data = tempfile.mkdtemp(prefix="vortana-boot-")
    args = ["dotnet", APP, "--data-dir", data, "--events", "-", "--frames", "240", "--seed", "1"]
    args += ["--no-audio"] if window else ["--headless"]
    if returning:
        args += ["--pref", "IS_NEW_USER=0"]
    args += extra
    start = time.monotonic()
    p = subprocess.Popen(args, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    seen = {}
    for line in p.stdout:
        t = time.monotonic() - start
        try:
            e = json.loads(line)
        except ValueError:
            continue
        key = e["event"] + ":" + str(e.get("name", ""))
        seen.setdefault(key, (t, e["frame"]))
    p.wait()
    return seen


def main():
    argv = sys.argv[1:]
    extra = []
    if "--" in argv:
        extra = argv[argv.index("--") + 1:]
        argv = argv[:argv.index("--")]
    runs = int(argv[argv.index("--runs") + 1]) if "--runs" in argv else 5
    window, returning = "--window" in argv, "--returning" in argv
    homes = []
    for i in range(runs):
        seen = one(window, returning, extra)
        home = seen.get("screen:HOME")
        parts = [f"{k.split(':')[1]} {seen[k][0]:.3f} s (frame {seen[k][1]})"
                 for k in ("scene_loaded:Boot", "scene_loaded:GamePlay", "screen:HOME") if k in seen]
        print(f"run {i + 1}: " + ", ".join(parts))
        if home:
            homes.append(home[0])
    if homes:
        print(f"home screen: median {statistics.median(homes):.3f} s, best {min(homes):.3f} s, worst {max(homes):.3f} s over {len(homes)} runs")


if __name__ == "__main__":
    main()
