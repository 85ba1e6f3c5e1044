"""Runs every generator and writes what each returns (tools/build-content).

The generators read nothing another one writes, so they run side by side, one process each; the
screens' drawings, the slowest, are shared out over several.
"""
import concurrent.futures
import importlib
import os
import shutil
import sys
import time

from . import writer

UI_SHARES = 6


def tasks(repo):
    content = os.path.join(repo, "content")
    creatives = os.path.join(repo, "tools", "QuibServer", "creatives")
    out = [
        ("tools/ContentKit/make_kit.py", content, "ContentKit.make_kit", "build", ()),
        ("tools/ContentKit/make_minigames.py", content, "ContentKit.make_minigames", "build", ()),
        ("tools/ContentKit/make_episodes.py", content, "ContentKit.make_episodes", "build", (content,)),
        ("tools/SoundForge/soundforge.py", content, "SoundForge.soundforge", "build", ()),
        ("tools/FrameForge/frameforge.py", content, "FrameForge.frameforge", "build", ()),
        ("tools/FrameForge/frameforge.py", creatives, "FrameForge.frameforge", "creatives", ()),
    ]
    out += [("tools/UiForge/uiforge.py", content, "UiForge.uiforge", "build", (share, UI_SHARES)) for share in range(UI_SHARES)]
    return out


def run(task):
    maker, root, module, function, args = task
    started = time.monotonic()
    documents = getattr(importlib.import_module(module), function)(*args)
    writer.write(root, maker, documents)
    return [os.path.join(root, *d.path.split("/")) for d in documents], time.monotonic() - started


def missing_tools():
    problems = []
    if sys.version_info < (3, 9):
        problems.append("Python 3.9 or newer is needed (this is %d.%d)" % sys.version_info[:2])
    if shutil.which("ffmpeg") is None:
        problems.append("ffmpeg is needed to encode the Quib server's square videos (Debian: apt-get install ffmpeg)")
    return problems


def main(repo):
    problems = missing_tools()
    if problems:
        for p in problems:
            print("build-content: " + p, file=sys.stderr)
        return 2
    started = time.monotonic()
    written = {}
    failed = False
    jobs = tasks(repo)
    workers = max(1, min(len(jobs), os.cpu_count() or 1, 8))
    with concurrent.futures.ProcessPoolExecutor(max_workers=workers) as pool:
        futures = {pool.submit(run, task): task for task in jobs}
        for future in concurrent.futures.as_completed(futures):
            maker, _, module, function, args = futures[future]
            try:
                paths, seconds = future.result()
            except Exception as e:  # one generator's fault is reported; the others still write
                print("build-content: %s.%s%s failed: %s: %s" % (module, function, args or "", type(e).__name__, e), file=sys.stderr)
                failed = True
                continue
            for p in paths:
                if p in written and written[p] != maker:
                    print("build-content: %s is written by both %s and %s" % (os.path.relpath(p, repo), written[p], maker), file=sys.stderr)
                    failed = True
                written[p] = maker
            print("build-content: %s %s: %d files in %.1f s" % (maker, function, len(paths), seconds))
    print("build-content: %d files in %.1f s" % (len(written), time.monotonic() - started))
    return 1 if failed else 0
