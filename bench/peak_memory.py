#!/usr/bin/env python3
"""Peak resident set (VmHWM at exit, from /usr/bin/time) of the bare Raylib-cs window
(bench/Gloamery.StartupFloor, one frame) and of the game showing a scene for a number of frames,
in turns, so every figure has its floor from the same run. The game is the build the README runs
(`dotnet build`, Debug) unless --configuration says otherwise; the floor is a Release build. Run it
under a display:

    Xvfb :98 -screen 0 1080x1920x24 -nolisten tcp &
    DISPLAY=:98 python3 bench/peak_memory.py --rounds 5 --compare OTHER/src/Gloamery.Desktop/bin/Debug/net10.0/Gloamery.Desktop

The game starts on a fresh data folder each round with the privacy pop-up accepted by its stand-in
setting. Scenes: the start screen (GameScene) and mini-games in their gallery levels (--minigame
NAME, more than once for several, or --minigame all for every one the game lists; default
LockpickGame). --compare PATH runs another build of the game in the same turns.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FLOOR = os.path.join(ROOT, "bench/Gloamery.StartupFloor/bin/Release/net10.0/Gloamery.StartupFloor")


def peak_mb(command, timeout):
    data = tempfile.mkdtemp(prefix="gloamery-peak-")
    try:
        out = tempfile.NamedTemporaryFile(delete=False)
        out.close()
        env = {**os.environ, "GLOAMERY_STANDIN_PRIVACYPOPUP_AUTOACCEPTAFTERFRAMES": "1"}
        args = [a.replace("{data}", data) for a in command]
        subprocess.run(["/usr/bin/time", "-f", "%M", "-o", out.name, *args], cwd=ROOT, env=env, timeout=timeout,
                       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
        with open(out.name) as f:
            return int(f.read().split()[-1]) / 1024.0
    finally:
        os.unlink(out.name)
        shutil.rmtree(data, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--rounds", type=int, default=5)
    parser.add_argument("--frames", type=int, default=300)
    parser.add_argument("--minigame", action="append", default=[], help="a mini-game, or all (default LockpickGame)")
    parser.add_argument("--configuration", default="Debug", help="the game's build configuration (default: Debug, as `dotnet build`)")
    parser.add_argument("--compare")
    parser.add_argument("--timeout", type=float, default=300)
    args = parser.parse_args()
    game = os.path.join(ROOT, f"src/Gloamery.Desktop/bin/{args.configuration}/net10.0/Gloamery.Desktop")
    games = [(f"game ({args.configuration})", game)] + ([("compared", args.compare)] if args.compare else [])
    minigames = args.minigame or ["LockpickGame"]
    if "all" in minigames:
        listing = subprocess.run([game, "--help"], capture_output=True, text=True, check=True).stdout
        minigames = [name.strip() for name in listing.split("Mini-games:", 1)[1].split(",")]
    scenes = [("start screen", "GameScene")] + [(name, "MiniGame:" + name) for name in minigames]
    runs = {"bare window": [FLOOR]}
    for label, exe in games:
        for scene_label, scene in scenes:
            runs[f"{label}, {scene_label}"] = [exe, "--scene", scene, "--frames", str(args.frames), "--data-dir", "{data}"]
    peaks = {label: [] for label in runs}
    load_before = os.getloadavg()[0]
    for _ in range(args.rounds):
        for label, command in runs.items():
            peaks[label].append(peak_mb(command, args.timeout))
    floor = statistics.median(peaks["bare window"])
    print(f"load average {load_before:.1f} at the start, {os.getloadavg()[0]:.1f} at the end; {args.rounds} rounds; "
          "peak resident set, median (min-max), ratio to the bare window")
    for label, values in peaks.items():
        median = statistics.median(values)
        print(f"{label}: {median:.0f} MB ({min(values):.0f}-{max(values):.0f}), {median / floor:.2f}x")
    for label, _ in games:
        hungriest = max((statistics.median(peaks[f"{label}, {name}"]), name) for name in minigames)
        print(f"{label}: hungriest mini-game {hungriest[1]}, {hungriest[0]:.0f} MB, {hungriest[0] / floor:.2f}x")


if __name__ == "__main__":
    main()
