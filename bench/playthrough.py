#!/usr/bin/env python3
"""Headless playthrough race: the episodes bot plays the whole game (`headless-play playthrough`)
in a fresh process, several rounds in one process, and the script reports game seconds per wall
second of the first round (a fresh process) and of the last one (the code compiled), as medians with
min-max over the processes.

    python3 bench/playthrough.py --processes 5 --rounds 3 --compare /tmp/before/bench/Gloamery.Benchmarks/bin/Release/net10.0/Gloamery.Benchmarks.dll

The builds take turns, one process each per turn, so a change in the machine's load falls on all of
them alike. --compare DLL plays another build of the benchmarks (an older commit's Release output)
in the same turns; --default-runtime also plays this build with the runtime's own compile settings
(tiered profiling and the quick first tier on, as an application that sets nothing gets them), which
the benchmark project turns off.
"""
import argparse
import os
import re
import statistics
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "bench/Gloamery.Benchmarks/bin/Release/net10.0/Gloamery.Benchmarks.dll")
ALL = re.compile(r"^all\s+([\d.]+) s game\s+(\d+) ms wall")
DEFAULT_RUNTIME = {"DOTNET_TieredPGO": "1", "DOTNET_TC_QuickJit": "1"}


def play(dll, rounds, env):
    out = subprocess.run(["dotnet", dll, "headless-play", "playthrough", "--rounds", str(rounds)],
                         cwd=ROOT, check=True, capture_output=True, text=True, env={**os.environ, **env}).stdout
    ratios = [float(m.group(1)) / (float(m.group(2)) / 1000.0) for m in map(ALL.match, out.splitlines()) if m]
    if len(ratios) != rounds:
        raise RuntimeError(f"expected {rounds} rounds, read {len(ratios)}:\n{out[-2000:]}")
    return ratios


def load():
    with open("/proc/loadavg", encoding="ascii") as f:
        return float(f.read().split()[0])


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--processes", type=int, default=5)
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--compare", help="another build's Gloamery.Benchmarks.dll, played in the same turns")
    parser.add_argument("--default-runtime", action="store_true")
    parser.add_argument("--no-build", action="store_true")
    args = parser.parse_args()
    if not args.no_build:
        subprocess.run(["dotnet", "build", "bench/Gloamery.Benchmarks", "-c", "Release", "-nologo", "-v", "q"],
                       cwd=ROOT, check=True, stdout=subprocess.DEVNULL)

    builds = []
    if args.compare:
        builds.append(("compared build", args.compare, {}))
    if args.default_runtime:
        builds.append(("this build, default compile settings", DLL, DEFAULT_RUNTIME))
    builds.append(("this build", DLL, {}))
    results = {name: [] for name, _, _ in builds}
    loads = []
    for turn in range(args.processes):
        for name, dll, env in builds:
            loads.append(load())
            ratios = play(dll, args.rounds, env)
            results[name].append(ratios)
            print(f"turn {turn + 1} {name}: " + " ".join(f"{r:.0f}x" for r in ratios), flush=True)

    print(f"\n{args.processes} processes each, load average {min(loads):.0f} to {max(loads):.0f} on {os.cpu_count()} cores")
    print(f"{'build':40} {'first round (fresh process)':>32} {'round ' + str(args.rounds):>32}")
    for name, runs in results.items():
        cells = []
        for index in (0, args.rounds - 1):
            values = [r[index] for r in runs]
            cells.append(f"{statistics.median(values):.0f}x ({min(values):.0f}-{max(values):.0f})")
        print(f"{name:40} {cells[0]:>32} {cells[1]:>32}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
