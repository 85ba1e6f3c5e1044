#!/usr/bin/env python3
"""Start-up race: process start -> first drawn frame, for the game and for a bare Raylib-cs window
opened the same way (bench/Gloamery.StartupFloor). The game is the build the README runs
(`dotnet build`, Debug, unless --configuration says otherwise); the floor is a Release build. Both
are started by their apphost, in turns on one display, each until it prints "First frame on screen";
the script reports the medians (min-max) and their ratio to the floor's median. Run it under a
display, for example:

    Xvfb :95 -screen 0 1080x1920x24 -nolisten tcp &
    DISPLAY=:95 python3 bench/startup.py --rounds 15

The game starts with a fresh data folder each round (a first start), in its default scene.
--compare [LABEL=]PATH times another build of the game in the same turns (an older commit's
executable, a ReadyToRun publish, a wrapper script that sets runtime variables...); it can be given
more than once (LABEL holds no "="). --menu also times each game to its start screen (the first
frame of the gameplay scene drawn, the privacy pop-up accepted by its stand-in setting at once, as a
returning player's start would skip it) until it takes a click on PLAY: from the moment the game
reports its start screen on screen, PLAY's place is clicked every 20 ms (xdotool), as a player
clicks what they see, and the time is taken when the game reports what PLAY opens on a fresh save
("Skin offer: ", episode 1's first level offering a skin). Each timed process's peak resident set (VmHWM) is read when its marker
comes, and the medians are reported beside the times. --returning starts each
round's fresh data folder with the cache folder of a start that reached its start screen before
the rounds (one per build): the compile profile a later start on the same machine finds.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
MARKER = "First frame on screen"
START_SCREEN = "Scene 'GameScene' on screen"
PLAY_TAKEN = "Skin offer: "
# PLAY on the start screen, in the 540 x 960 window the game opens.
PLAY_AT = (270, 810)


def build(project, configuration):
    subprocess.run(["dotnet", "build", project, "-c", configuration, "-nologo", "-v", "q"], cwd=ROOT, check=True,
                   stdout=subprocess.DEVNULL)


def time_to_marker(command, timeout, attempts=3, marker=MARKER, env=None, peaks=None, click=None, shown=None):
    # A shared virtual display now and then refuses a connection; such a run is tried again.
    for attempt in range(attempts):
        try:
            return run_to_marker(command, timeout, marker, env, peaks, click, shown)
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


def start_clicking(pid, point):
    """Clicks the point of the process's window every 20 ms, until the returned process is killed."""
    found = subprocess.run(["xdotool", "search", "--pid", str(pid)], capture_output=True, text=True).stdout.split()
    if not found:
        return None
    return subprocess.Popen(["xdotool", "mousemove", "--window", found[-1], str(point[0]), str(point[1]),
                             "click", "--repeat", "100000", "--delay", "20", "1"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def run_to_marker(command, timeout, marker=MARKER, env=None, peaks=None, click=None, shown=None):
    start = time.monotonic()
    proc = subprocess.Popen(command, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True,
                            env=None if env is None else {**os.environ, **env})
    # The process is ended after the time-out even while it prints nothing.
    watchdog = threading.Timer(timeout, proc.kill)
    watchdog.start()
    clicker = None
    try:
        for line in proc.stdout:
            if marker in line:
                elapsed = (time.monotonic() - start) * 1000.0
                if peaks is not None:
                    peaks.append(peak_rss_mb(proc.pid))
                return elapsed
            if click is not None and clicker is None and START_SCREEN in line:
                if shown is not None:
                    shown.append((time.monotonic() - start) * 1000.0)
                clicker = start_clicking(proc.pid, click)
            if time.monotonic() - start > timeout:
                break
        raise RuntimeError(f"{command[0]} never printed '{marker}'")
    finally:
        watchdog.cancel()
        if clicker is not None:
            clicker.kill()
            clicker.wait()
        proc.kill()
        proc.wait()


def spread(times):
    return f"median {statistics.median(times):.0f} ms (min {min(times):.0f}, max {max(times):.0f})"


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--rounds", type=int, default=15)
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--timeout", type=float, default=30.0)
    parser.add_argument("--configuration", default="Debug", help="the game's build configuration (default: Debug, as `dotnet build`)")
    parser.add_argument("--compare", action="append", default=[], metavar="[LABEL=]PATH",
                        help="another game executable to time in the same turns (may be given more than once)")
    parser.add_argument("--menu", action="store_true", help="also time the game to its start screen taking a click on PLAY")
    parser.add_argument("--returning", action="store_true",
                        help="give each start the cache folder of an earlier start that reached the start screen")
    args = parser.parse_args()
    if not os.environ.get("DISPLAY"):
        sys.exit("startup.py: no DISPLAY; start a virtual display and set DISPLAY (see the top of this file)")

    if not args.no_build:
        build("src/Gloamery.Desktop", args.configuration)
        build("bench/Gloamery.StartupFloor", "Release")
    games = [(f"game ({args.configuration})", os.path.join(ROOT, f"src/Gloamery.Desktop/bin/{args.configuration}/net10.0/Gloamery.Desktop"))]
    for entry in args.compare:
        label, _, path = entry.partition("=") if "=" in entry else ("", "", entry)
        games.append((label or path, path))
    floor = os.path.join(ROOT, "bench/Gloamery.StartupFloor/bin/Release/net10.0/Gloamery.StartupFloor")

    load_before = os.getloadavg()[0]
    # One throw-away run each first, so the disk cache is warm for all alike.
    data = tempfile.mkdtemp(prefix="gloamery-startup-")
    floors, floor_peaks = [], []
    frames = {label: [] for label, _ in games}
    menus = {label: [] for label, _ in games}
    shown = {label: [] for label, _ in games}
    frame_peaks = {label: [] for label, _ in games}
    menu_peaks = {label: [] for label, _ in games}
    accept = {"GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES": "1"}
    try:
        time_to_marker([floor], args.timeout)
        for n, (_, path) in enumerate(games):
            time_to_marker([path, "--frames", "3", "--data-dir", os.path.join(data, f"warm{n}")], args.timeout)
            if args.returning:
                # Run to the start screen and end there, so the start leaves its cache behind whole.
                subprocess.run([path, "--frames", "300", "--data-dir", os.path.join(data, f"earlier{n}")], cwd=ROOT,
                               env={**os.environ, **accept}, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL,
                               timeout=args.timeout, check=True)

        def fresh(n, name):
            folder = os.path.join(data, name)
            if args.returning and os.path.isdir(os.path.join(data, f"earlier{n}", "cache")):
                shutil.copytree(os.path.join(data, f"earlier{n}", "cache"), os.path.join(folder, "cache"))
            return folder

        for i in range(args.rounds):
            floors.append(time_to_marker([floor], args.timeout, peaks=floor_peaks))
            for n, (label, path) in enumerate(games):
                frames[label].append(time_to_marker([path, "--frames", "3", "--data-dir", fresh(n, f"{n}-{i}")],
                                                    args.timeout, peaks=frame_peaks[label]))
                if args.menu:
                    menus[label].append(time_to_marker([path, "--frames", "100000", "--data-dir", fresh(n, f"{n}-m{i}")],
                                                       args.timeout, marker=PLAY_TAKEN, env=accept,
                                                       peaks=menu_peaks[label], click=PLAY_AT, shown=shown[label]))
    finally:
        shutil.rmtree(data, ignore_errors=True)

    f = statistics.median(floors)
    print(f"rounds: {args.rounds}" + (", each start with an earlier start's cache" if args.returning else ", first starts"))
    print(f"bare window: {spread(floors)}, peak resident set {statistics.median(floor_peaks):.0f} MB")
    for label, _ in games:
        print(f"{label}:")
        print(f"  first frame:  {spread(frames[label])}, ratio {statistics.median(frames[label]) / f:.2f}, "
              f"peak resident set {statistics.median(frame_peaks[label]):.0f} MB")
        if menus[label]:
            print(f"  start screen on screen: {spread(shown[label])}, ratio {statistics.median(shown[label]) / f:.2f}")
            print(f"  start screen taking a click on PLAY: {spread(menus[label])}, ratio {statistics.median(menus[label]) / f:.2f}, "
                  f"peak resident set {statistics.median(menu_peaks[label]):.0f} MB")
    print(f"load average {load_before:.1f} at the start, {os.getloadavg()[0]:.1f} at the end; goals: first frame 1.5 or less, start screen 2.5 or less (ratios to the bare window)")


if __name__ == "__main__":
    main()
