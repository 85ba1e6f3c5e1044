#!/usr/bin/env python3
"""Wall time of `dotnet test Gloamery.slnx` (the README's command) under the runtime's default
compile settings and under the executable's (no instrumented tier), on the same binaries: each turn
rewrites the compile settings in the test projects' runtime configuration files
(tests/*/bin/Debug/net10.0/*.Tests.runtimeconfig.json) and runs the whole suite with --no-build,
the variants in turns. Build first (`dotnet build Gloamery.slnx`); the files are put back to the
build's own settings at the end.

    python3 bench/test_time.py --rounds 3

Variants: default (neither setting), pgo-off (TieredPGO off, what the executable uses; the test projects
keep the runtime's defaults), pgo-and-quick-off (also no quick first tier, what the benchmarks use).
"""
import argparse
import glob
import json
import os
import re
import statistics
import subprocess
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PGO = "System.Runtime.TieredPGO"
QUICK = "System.Runtime.TieredCompilation.QuickJit"
VARIANTS = {"default": {}, "pgo-off": {PGO: False}, "pgo-and-quick-off": {PGO: False, QUICK: False}}


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--variants", default="default,pgo-off,pgo-and-quick-off")
    parser.add_argument("--timeout", type=float, default=1500)
    args = parser.parse_args()
    files = glob.glob(os.path.join(ROOT, "tests/*/bin/Debug/net10.0/*.Tests.runtimeconfig.json"))
    if not files:
        raise SystemExit("test_time.py: no built test projects; run `dotnet build Gloamery.slnx` first")
    built = {f: open(f).read() for f in files}

    def use(variant):
        for f in files:
            config = json.loads(built[f])
            properties = config["runtimeOptions"].setdefault("configProperties", {})
            properties.pop(PGO, None)
            properties.pop(QUICK, None)
            properties.update(VARIANTS[variant])
            with open(f, "w") as out:
                json.dump(config, out, indent=2)

    variants = args.variants.split(",")
    walls = {v: [] for v in variants}
    try:
        for turn in range(args.rounds):
            for variant in variants:
                use(variant)
                load = os.getloadavg()[0]
                start = time.monotonic()
                run = subprocess.run(["dotnet", "test", "Gloamery.slnx", "--no-build"], cwd=ROOT, capture_output=True,
                                     text=True, stdin=subprocess.DEVNULL, timeout=args.timeout)
                wall = time.monotonic() - start
                walls[variant].append(wall)
                failed = [l.strip() for l in run.stdout.splitlines() if l.strip().startswith("Failed ") and "[" in l]
                counts = re.findall(r"(?:Passed|Failed)!\s+- Failed:\s+(\d+), Passed:\s+(\d+)", run.stdout)
                print(f"turn {turn + 1}, {variant}: {wall:.1f} s, exit code {run.returncode}, "
                      f"{sum(int(p) for _, p in counts)} passed, {sum(int(f) for f, _ in counts)} failed, "
                      f"load {load:.0f} to {os.getloadavg()[0]:.0f}" + ("; failed: " + " | ".join(failed) if failed else ""),
                      flush=True)
    finally:
        for f in files:
            with open(f, "w") as out:
                out.write(built[f])
    for variant in variants:
        print(f"{variant}: median {statistics.median(walls[variant]):.1f} s "
              f"({min(walls[variant]):.1f}-{max(walls[variant]):.1f})")


if __name__ == "__main__":
    main()
