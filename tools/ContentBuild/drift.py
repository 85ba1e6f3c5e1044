"""The drift check (.ci/content_drift.sh): rebuilds every generated file into an empty tree and
compares it with what is checked in.

The tree holds the generators (tools/, without their build output and without the creatives they
write) and the hand-made files that content/README.md lists, nothing else; tools/build-content
writes into it. So a file that no generator writes any more shows as well as one that differs:
each checked-in file is either rebuilt the same, or hand-made, or named.

Run from the repository: PYTHONPATH=tools python3 -m ContentBuild.drift
"""
import filecmp
import os
import re
import shutil
import subprocess
import sys
import tempfile

from .build import tasks
from .writer import FRAMES_TAG

README = "content/README.md"
# The hand-made files are the lines of the block that opens with this fence in the README.
HAND_MADE_FENCE = "```hand-made"
# Not copied into the tree: build output of the tools (the Quib server's bin/ and obj/), and what the
# generators write under tools/ (the Quib server's creatives).
LEFT_BEHIND = {"bin", "obj", "__pycache__"}


def hand_made(repo):
    """The hand-made files content/README.md lists, as paths from the repository's root."""
    with open(os.path.join(repo, README), encoding="utf-8") as f:
        lines = f.read().splitlines()
    if HAND_MADE_FENCE not in lines:
        raise ValueError("%s has no %s block listing the hand-made files" % (README, HAND_MADE_FENCE))
    paths = []
    for line in lines[lines.index(HAND_MADE_FENCE) + 1:]:
        if line.startswith("```"):
            return paths
        line = line.split("#", 1)[0].strip()
        if line:
            paths.append(line)
    raise ValueError("%s: the %s block is not closed" % (README, HAND_MADE_FENCE))


def written_folders(repo):
    """The folders tools/build-content writes into, from the repository's root."""
    return sorted({os.path.relpath(task[1], repo).replace(os.sep, "/") for task in tasks(repo)})


def files_under(root, folder):
    """Every file under root/folder, as paths from root with "/"."""
    out = set()
    for here, dirs, files in os.walk(os.path.join(root, folder)):
        dirs.sort()
        for name in files:
            out.add(os.path.relpath(os.path.join(here, name), root).replace(os.sep, "/"))
    return out


def make_tree(repo, tree):
    """The generators and the hand-made files under tree; returns the problems with the hand-made list."""
    problems = []
    written = {os.path.join(repo, *folder.split("/")) for folder in written_folders(repo)}

    def ignore(folder, names):
        return [n for n in names if n in LEFT_BEHIND or os.path.join(folder, n) in written]

    shutil.copytree(os.path.join(repo, "tools"), os.path.join(tree, "tools"), ignore=ignore)
    folders = written_folders(repo)
    for path in hand_made(repo):
        source = os.path.join(repo, *path.split("/"))
        if not any(path.startswith(folder + "/") for folder in folders) or ".." in path.split("/"):
            problems.append(("outside", path))
            continue
        if not os.path.isfile(source):
            problems.append(("listed", path))
            continue
        target = os.path.join(tree, *path.split("/"))
        os.makedirs(os.path.dirname(target), exist_ok=True)
        shutil.copy2(source, target)
    return problems


# Two encodes of the same frames decode within this mean difference of each other, in levels of
# 0..255 per channel (another processor's x264 measured 1.1); a change to what they show goes further.
ENCODES_APART = 4.0


def decoded(path):
    """The video's frames as ffmpeg decodes them (RGB bytes), or None when it does not decode cleanly."""
    run = subprocess.run(["ffmpeg", "-v", "error", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgb24", "-"],
                         capture_output=True, stdin=subprocess.DEVNULL, check=False)
    return run.stdout if run.returncode == 0 and not run.stderr.strip() and run.stdout else None


def frames_named(path):
    with open(path, "rb") as f:
        found = re.search(re.escape(FRAMES_TAG.encode("ascii")) + rb"([0-9a-f]{64})", f.read())
    return found.group(1) if found else None


def same_video(checked_in, rebuilt):
    """Two encodes of the same frames (x264 encodes them into other bytes on other processors and
    builds): both name the same drawn frames and encode, and they show them alike."""
    named = frames_named(checked_in)
    if named is None or named != frames_named(rebuilt):
        return False
    ours, theirs = decoded(checked_in), decoded(rebuilt)
    if ours is None or theirs is None or len(ours) != len(theirs):
        return False
    return sum(abs(a - b) for a, b in zip(ours, theirs)) / len(ours) <= ENCODES_APART


def compare(repo, tree):
    """(kind, path) for every checked-in generated file that the rebuilt tree does not hold as it is,
    and (kind, path) notes for videos encoded differently from the same frames."""
    problems, notes = [], []
    for folder in written_folders(repo):
        have, made = files_under(repo, folder), files_under(tree, folder)
        for path in sorted(have | made):
            if path not in made:
                problems.append(("stray", path))
            elif path not in have:
                problems.append(("missing", path))
            elif not filecmp.cmp(os.path.join(repo, path), os.path.join(tree, path), shallow=False):
                if path.endswith(".mp4") and same_video(os.path.join(repo, path), os.path.join(tree, path)):
                    notes.append(("encoded", path))
                else:
                    problems.append(("differs", path))
    return problems, notes


MESSAGES = {
    "stray": "stray: %s: no generator writes it and content/README.md does not list it as hand-made (delete it, or list it there)",
    "missing": "missing: %s: a generator writes it but it is not checked in",
    "differs": "differs: %s",
    "listed": "listed: %s: content/README.md lists it as hand-made but it is not there",
    "outside": "listed: %s: content/README.md lists it as hand-made, but it is not under a folder the generators write",
    "encoded": "note: %s: this machine's encoder makes other bytes from the same frames; the checked-in video stands",
}


def main(repo):
    repo = os.path.abspath(repo)
    tree = tempfile.mkdtemp(prefix="content-drift.")
    try:
        try:
            problems = make_tree(repo, tree)
        except ValueError as e:
            print("ci: " + str(e), file=sys.stderr)
            return 1
        build = subprocess.run([sys.executable, os.path.join(tree, "tools", "build-content")],
                               capture_output=True, text=True, stdin=subprocess.DEVNULL, check=False)
        if build.returncode != 0:
            print("ci: tools/build-content failed:", file=sys.stderr)
            print(build.stdout + build.stderr, end="", file=sys.stderr)
            return 1
        print(build.stdout.strip().splitlines()[-1])
        found, notes = compare(repo, tree)
        problems += found
    finally:
        shutil.rmtree(tree, ignore_errors=True)
    for kind, path in notes:
        print("ci: " + MESSAGES[kind] % path)
    for kind, path in problems:
        print("ci: " + MESSAGES[kind] % path, file=sys.stderr)
    if problems:
        print("ci: the checked-in content is not what the generators and the hand-made files make: %d file%s"
              " (run tools/build-content and commit its output; delete a file no generator writes any more,"
              " or list a hand-made one in content/README.md)" % (len(problems), "" if len(problems) == 1 else "s"), file=sys.stderr)
        return 1
    print("ci: generated content matches what is checked in")
    return 0


if __name__ == "__main__":
    sys.exit(main(os.getcwd()))
