#!/usr/bin/env python3
"""Start-up race: process start -> first drawn frame, for the game and for a bare Raylib-cs window
opened the same way (bench/Gloamery.StartupFloor). Both are Release builds started by their apphost,
run in turns on one display, each until it prints "First frame on screen"; the script reports the
medians and their ratio. Run it under a display, for example:

    xvfb-run -a -s "-screen 0 1080x1920x24" python3 bench/startup.py --rounds 15

The game starts with a fresh data folder each round (a first start), in its default scene.
--compare PATH times another build of the game in the same turns (an older commit's Release
executable, for instance) and reports its ratio too. --menu also times the game to its start screen
(the first frame of the gameplay scene drawn, the privacy pop-up accepted by its stand-in setting at
once, as a returning player's start would skip it). Each timed process's peak resident set (VmHWM)
is read when its marker comes, and the medians are reported beside the times.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
MARKER = "First frame on screen"


def build(project):
    subprocess.run(["dotnet", "build", project, "-c", "Release", "-nologo", "-v", "q"], cwd=ROOT, check=True,
                   stdout=subprocess.DEVNULL)


def time_to_marker(command, timeout, attempts=3, marker=MARKER, env=None, peaks=None):
    # A shared virtual display now and then refuses a connection; such a run is tried again.
    for attempt in range(attempts):
        try:
            return run_to_marker(command, timeout, marker, env, peaks)
        except RuntimeError:
            if attempt == attempts - 1:
                raise
    raise AssertionError("unreachable")


def peak_rss_mb(pid):
    with open(f"/proc/{pid}/status") as status:
        for line in status:
            if line.startswith("VmHWM:"):
                return int(line.split()[1]) / 1024.0
    return float("nan")


def run_to_marker(command, timeout, marker=MARKER, env=None, peaks=None):
    start = time.monotonic()
    proc = subprocess.Popen(command, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True,
                            env=None if env is None else {**os.environ, **env})
    try:
        for line in proc.stdout:
            if marker in line:
                elapsed = (time.monotonic() - start) * 1000.0
                if peaks is not None:
                    peaks.append(peak_rss_mb(proc.pid))
                return elapsed
            if time.monotonic() - start > timeout:
                break
        raise RuntimeError(f"{command[0]} never printed '{MARKER}'")
    finally:
        proc.kill()
        proc.wait()


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--rounds", type=int, default=15)
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--timeout", type=float, default=30.0)
    parser.add_argument("--compare", help="another game executable to time in the same turns")
    parser.add_argument("--menu", action="store_true", help="also time the game to its start screen")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("startup.py: no DISPLAY; run it under xvfb-run (see the top of this file)")

    if not args.no_build:
        build("src/Gloamery.Desktop")
        build("bench/Gloamery.StartupFloor")
    game = os.path.join(ROOT, "src/Gloamery.Desktop/bin/Release/net10.0/Gloamery.Desktop")
    floor = os.path.join(ROOT, "bench/Gloamery.StartupFloor/bin/Release/net10.0/Gloamery.StartupFloor")

    # One throw-away run each first, so the disk cache is warm for both alike.
    data = tempfile.mkdtemp(prefix="gloamery-startup-")
    try:
        time_to_marker([floor], args.timeout)
        time_to_marker([game, "--frames", "3", "--data-dir", os.path.join(data, "warm")], args.timeout)
        games, floors, others, menus, other_menus = [], [], [], [], []
        peaks = {"bare window": [], "game": [], "game at its start screen": [], "compared at its start screen": []}
        accept = {"GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES": "1"}
        for i in range(args.rounds):
            floors.append(time_to_marker([floor], args.timeout, peaks=peaks["bare window"]))
            games.append(time_to_marker([game, "--frames", "3", "--data-dir", os.path.join(data, str(i))], args.timeout,
                                        peaks=peaks["game"]))
            if args.menu:
                menus.append(time_to_marker([game, "--frames", "100000", "--data-dir", os.path.join(data, f"m{i}")], args.timeout,
                                            marker="Scene 'GameScene' on screen", env=accept,
                                            peaks=peaks["game at its start screen"]))
            if args.compare:
                others.append(time_to_marker([args.compare, "--frames", "3", "--data-dir", os.path.join(data, f"c{i}")], args.timeout))
                if args.menu:
                    other_menus.append(time_to_marker([args.compare, "--frames", "100000", "--data-dir", os.path.join(data, f"cm{i}")],
                                                      args.timeout, marker="Scene 'GameScene' on screen", env=accept,
                                                      peaks=peaks["compared at its start screen"]))
    finally:
        shutil.rmtree(data, ignore_errors=True)

    f = statistics.median(floors)
    print(f"rounds: {args.rounds}")
    print(f"bare window: median {f:.0f} ms (min {min(floors):.0f}, max {max(floors):.0f})")
    for label, times in (("game", games), ("compared", others), ("start screen", menus), ("compared start screen", other_menus)):
        if times:
            m = statistics.median(times)
            print(f"{label + ':':<22} median {m:.0f} ms (min {min(times):.0f}, max {max(times):.0f}), ratio {m / f:.2f}")
    print("goal: game ratio 1.5 or less (first frame)")
    for label, values in peaks.items():
        if values:
            print(f"peak resident set, {label}: median {statistics.median(values):.0f} MB")


if __name__ == "__main__":
    main()
