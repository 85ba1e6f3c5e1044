#!/usr/bin/env python3
"""What each window picture must show. Usage:

    picture_check.py NAME SHOT            one-line verdict; exit 1 when SHOT is not what NAME shows
    picture_check.py --write NAME SHOT    keeps SHOT, shrunk, as NAME's reference (.ci/reference/NAME.png),
                                          unless the reference there still passes it

Every picture CI takes has a reference, kept shrunk to cells of FINE x FINE pixels (averaged, which
smooths the software renderer's small edge differences); a cell differs from the reference's when one
of its channels is off by more than the tolerance.

A picture of a run on the stepped clock is the same on every run, so all of it is compared: more than
WHOLE_SHARE of its cells off by more than WHOLE_TOLERANCE fails (a dark square in a corner, another
level's text and progress on the start screen, a mini-game in another level all do). A picture of a
run on the real clock (played with xdotool, or waiting on a server) is judged by its REGIONS only:
boxes where the game's own objects stand still whenever the picture is taken (a panel and its
buttons, the HUD, a title, a line of text), each allowed the share of cells off by more than
REGION_TOLERANCE given with it, and boxes whose colours must be there (a button whose colour pulses,
a video). Some names also compare a region with another shot of the same run (the one beside SHOT):
the character after a skin change must differ from the one before where her clothes are.

A picture that fails is kept with what it was compared with: beside SHOT, <SHOT>.reference.png (the
reference, blown up to the picture's size) and <SHOT>.differences.png (the picture with the cells that
differ in red). Refresh the references after a deliberate change with `bash .ci/refresh_pictures.sh`."""
import os
import struct
import sys
import zlib

from png_check import decode

FINE = 5
WHOLE_TOLERANCE = 24
WHOLE_SHARE = 0.005
REGION_TOLERANCE = 40
# The comparison of a character before and after a skin change, in coarser cells.
CELL = 10
REFERENCE_DIR = os.path.join(os.path.dirname(os.path.abspath(__file__)), "reference")


def same(what, box, most=0.1):
    """A region rule: the box (left, top, right, bottom in 540 x 960 window pixels, in whole CELLs) is as
    in the reference, but for at most the share MOST of its fine cells."""
    return ("same", what, box, most)


def colour(what, box, low, high, least=0.0, most=1.0):
    """A region rule for what changes colour over time (a pulse, a video): the share of the box's pixels
    whose colour lies between LOW and HIGH (each channel) is at least LEAST and at most MOST."""
    return ("colour", what, box, low, high, least, most)


# What a few pictures always hold where they are taken. Text is compared strictly: another level's
# number or another line changes only a few of its cells.
HOME = same("the HUD's home button", (20, 20, 70, 70))
COINS = same("the coin counter", (10, 10, 170, 70), 0.05)
ORANGE = ((212, 156, 54), (255, 247, 180))  # the buttons' orange, from its dark end to its pulse's light one


def hud(level):
    return [HOME, same(f"the HUD's \"LEVEL {level}\"", (220, 20, 320, 60), 0.02), same("the HUD's stage dots", (240, 60, 300, 100))]


def start_screen(level):
    return [
        COINS,
        same("the skin and settings buttons", (400, 20, 520, 70)),
        same("the title", (120, 110, 420, 180)),
        same("the episode card", (150, 240, 390, 530)),
        same(f"the level's number and name (level {level})", (190, 590, 350, 670), 0.02),
        same("the episode's progress bar", (100, 690, 440, 720), 0.05),
        same("the PLAY button", (130, 760, 410, 860)),
    ]


def speech_bubble(line):
    return same(f"the speech bubble and its line ({line})", (30, 750, 510, 860), 0.03)


# The pictures of runs on the real clock: NAME: the rules of its regions. The boxes leave out what
# moves while the picture may be taken (stars, a character's idle sway, a countdown, a needle and
# the prize that follows it, the skip button that comes a moment into a level).
REGIONS = {
    "level-0-settings": [
        same("the settings panel's title", (180, 260, 360, 310)),
        same("the settings panel's close button", (420, 240, 470, 290)),
        same("the vibration and sound switches", (340, 350, 460, 490)),
        same("the privacy policy and terms of service buttons", (80, 540, 460, 690)),
    ],
    "level-1-start-screen": start_screen(4),
    "level-2-skin-offer": [
        same("the offer's title", (160, 170, 380, 230)),
        same("the offer's close button", (420, 160, 470, 220)),
        # The look itself grows in from nothing as the offer opens: only its window's edges are judged.
        same("the top of the look's window", (140, 250, 400, 270)),
        same("the left of the look's window", (140, 280, 180, 580)),
        colour("the GET button", (140, 700, 400, 760), *ORANGE, least=0.5),
    ],
    "level-3-story-stage": hud(4) + [speech_bubble("the cafeteria's first"), same("the speaker", (250, 270, 440, 750), 0.3)],
    "level-4-mini-game": hud(4) + [
        same("the coin toss's hint", (30, 140, 510, 210), 0.03),
        same("the one who tosses", (20, 220, 300, 640), 0.3),
    ],
    "level-5-choice": hud(4) + [
        same("the first option", (60, 560, 480, 620), 0.03),
        same("the second option", (60, 650, 480, 710), 0.03),
    ],
    "level-6-success-panel": [
        COINS,
        same("the \"LEVEL COMPLETED\" banner", (80, 130, 460, 220)),
        same("the CLAIM button", (110, 580, 430, 660)),
        same("the JUST COLLECT button", (150, 680, 390, 740), 0.05),
        same("the PLAY AGAIN button", (150, 770, 390, 820), 0.05),
    ],
    "level-7-next-level": hud(5) + [speech_bubble("the library's first")],
    "square": start_screen(1) + [
        colour("the square's orange frame", (10, 830, 130, 950), (222, 166, 64), (242, 186, 84), least=0.06),
        # The start screen's flat background (#221F38) where the video must be; a video of a night sky
        # comes close to it, but never this flat.
        colour("the start screen's background inside the square", (30, 850, 110, 930), (31, 28, 53), (37, 34, 59), most=0.3),
    ],
    "tester": [
        same("the overlay's first row of buttons", (0, 0, 540, 90), 0.15),
        same("the overlay's second row of buttons", (0, 100, 540, 190), 0.15),
        same("the overlay's debugger button", (0, 200, 110, 280), 0.15),
        same("the mediation debugger's Close button", (160, 850, 380, 920)),
    ],
}

# NAME: (other shot in the same folder, box in 540 x 960 window pixels, least share of cells that differ).
MUST_DIFFER = {
    # Her top and skirt or trousers, between the shoulders and the knees.
    "ScreenSkinAfter": ("ScreenSkinBefore.png", (150, 250, 400, 700), 0.25),
}


def pixel(row, x, bpp):
    i = x * bpp
    return (row[i], row[i + 1], row[i + 2]) if bpp >= 3 else (row[i],) * 3


def shrink(width, height, bpp, rows, size):
    """The picture in cells of SIZE x SIZE pixels: rows of (r, g, b) averages."""
    cols, lines = width // size, height // size
    out = []
    for cy in range(lines):
        sums = [[0, 0, 0] for _ in range(cols)]
        for y in range(cy * size, cy * size + size):
            row = rows[y]
            for cx in range(cols):
                acc = sums[cx]
                for x in range(cx * size, cx * size + size):
                    r, g, b = pixel(row, x, bpp)
                    acc[0] += r
                    acc[1] += g
                    acc[2] += b
        n = size * size
        out.append([(a[0] // n, a[1] // n, a[2] // n) for a in sums])
    return out


def coarsen(cells, by):
    """Cells BY x BY times larger: the averages of the smaller ones."""
    out = []
    for cy in range(len(cells) // by):
        line = []
        for cx in range(len(cells[0]) // by):
            group = [cells[cy * by + j][cx * by + i] for j in range(by) for i in range(by)]
            line.append(tuple(sum(c[k] for c in group) // len(group) for k in range(3)))
        out.append(line)
    return out


def write_png(path, pixels):
    """Writes rows of (r, g, b) as an RGB PNG, through a temporary file."""
    height, width = len(pixels), len(pixels[0])
    raw = b"".join(b"\x00" + bytes(c for px in line for c in px) for line in pixels)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    tmp = path + ".tmp"
    with open(tmp, "wb") as f:
        f.write(data)
    os.replace(tmp, path)


def read_cells(path):
    width, height, bpp, rows = decode(path)
    return [[pixel(row, x, bpp) for x in range(width)] for row in rows]


def differing(a, b, size, tolerance, box=None):
    """Cells (of SIZE pixels) of a and b (same size) that differ by more than TOLERANCE, and the cells looked at."""
    cx0, cy0, cx1, cy1 = (0, 0, len(a[0]), len(a)) if box is None else (box[0] // size, box[1] // size, box[2] // size, box[3] // size)
    found = []
    for y in range(cy0, cy1):
        for x in range(cx0, cx1):
            if max(abs(p - q) for p, q in zip(a[y][x], b[y][x])) > tolerance:
                found.append((x * size, y * size))
    return found, (cx1 - cx0) * (cy1 - cy0)


def pixel_box(found, size):
    xs, ys = [x for x, _ in found], [y for _, y in found]
    return f"({min(xs)}, {min(ys)})-({max(xs) + size}, {max(ys) + size})"


def keep_evidence(shot, width, height, bpp, rows, reference, marked):
    """Writes the reference at the picture's size and the picture with the cells MARKED ((left, top,
    size) in pixels) in red beside SHOT; answers the names of the three pictures."""
    stem = shot[:-4] if shot.lower().endswith(".png") else shot
    lines, cols = len(reference), len(reference[0])
    write_png(stem + ".reference.png", [[reference[min(y // FINE, lines - 1)][min(x // FINE, cols - 1)] for x in range(width)] for y in range(height)])
    red = set()
    for left, top, size in marked:
        red.update((x, y) for y in range(top, top + size) for x in range(left, left + size))
    shown = []
    for y in range(height):
        line = []
        for x in range(width):
            r, g, b = pixel(rows[y], x, bpp)
            line.append((min(255, 128 + r // 2), g // 3, b // 3) if (x, y) in red else (r // 2, g // 2, b // 2))
        shown.append(line)
    write_png(stem + ".differences.png", shown)
    return [os.path.basename(p) for p in (shot, stem + ".reference.png", stem + ".differences.png")]


def colour_share(picture, box, low, high):
    """The share of the box's pixels whose colour lies between LOW and HIGH, and the fine cells that hold none."""
    _, _, bpp, rows = picture
    x0, y0, x1, y1 = box
    inside, empty = 0, []
    for top in range(y0, y1, FINE):
        for left in range(x0, x1, FINE):
            here = 0
            for y in range(top, top + FINE):
                row = rows[y]
                for x in range(left, left + FINE):
                    r, g, b = pixel(row, x, bpp)
                    if low[0] <= r <= high[0] and low[1] <= g <= high[1] and low[2] <= b <= high[2]:
                        here += 1
            inside += here
            if here == 0:
                empty.append((left, top))
    return inside / ((x1 - x0) * (y1 - y0)), empty


def check_reference(name, fine, picture):
    """Compares the picture with NAME's reference: whole, or by its region rules. Answers (problem,
    (reference, cells to mark)) or (None, None)."""
    path = os.path.join(REFERENCE_DIR, name + ".png")
    if not os.path.exists(path):
        return f"it has no reference .ci/reference/{name}.png (make it with: bash .ci/refresh_pictures.sh)", None
    reference = read_cells(path)
    if (len(reference[0]), len(reference)) != (len(fine[0]), len(fine)):
        return (f"its size ({len(fine[0]) * FINE}x{len(fine) * FINE}) is not its reference's "
                f"({len(reference[0]) * FINE}x{len(reference) * FINE})"), None
    if name not in REGIONS:
        found, total = differing(fine, reference, FINE, WHOLE_TOLERANCE)
        share = len(found) / total
        if share > WHOLE_SHARE:
            return (f"{share:.1%} of its cells differ from its reference .ci/reference/{name}.png (at most "
                    f"{WHOLE_SHARE:.1%} may), within pixels {pixel_box(found, FINE)}"), (reference, [(x, y, FINE) for x, y in found])
        return None, None
    problems, marked = [], []
    for rule in REGIONS[name]:
        kind, what, box = rule[:3]
        if kind == "same":
            found, total = differing(fine, reference, FINE, REGION_TOLERANCE, box)
            share = len(found) / total
            if share > rule[3]:
                problems.append(f"{what} (pixels {box}): {share:.0%} of its cells differ from the reference (at most {rule[3]:.0%} may)")
                marked += [(x, y, FINE) for x, y in found]
        else:
            low, high, least, most = rule[3:]
            share, empty = colour_share(picture, box, low, high)
            if share < least or share > most:
                bound = f"at least {least:.0%} must be" if share < least else f"at most {most:.0%} may be"
                problems.append(f"{what} (pixels {box}): {share:.0%} of its pixels are between {low} and {high} ({bound})")
                if share < least:
                    marked += [(x, y, FINE) for x, y in empty]
                else:
                    empty_cells = set(empty)
                    marked += [(x, y, FINE) for y in range(box[1], box[3], FINE) for x in range(box[0], box[2], FINE) if (x, y) not in empty_cells]
    if problems:
        return f"unlike its reference .ci/reference/{name}.png where " + "; ".join(problems), (reference, marked)
    return None, None


def check_differs(name, shot, cells):
    other_name, box, least = MUST_DIFFER[name]
    other = os.path.join(os.path.dirname(os.path.abspath(shot)), other_name)
    if not os.path.exists(other):
        return f"{other_name} is missing beside it, to compare with"
    width, height, bpp, rows = decode(other)
    other_cells = shrink(width, height, bpp, rows, CELL)
    if (len(other_cells[0]), len(other_cells)) != (len(cells[0]), len(cells)):
        return f"{other_name} has another size"
    found, total = differing(cells, other_cells, CELL, REGION_TOLERANCE, box)
    if len(found) / total < least:
        return f"only {len(found) / total:.0%} of its cells in pixels {box} differ from {other_name} (at least {least:.0%} must)"
    return None


def main(argv):
    write = len(argv) == 4 and argv[1] == "--write"
    if write:
        argv = argv[1:]
    if len(argv) != 3:
        print(__doc__.splitlines()[0])
        print("usage: picture_check.py [--write] NAME SHOT")
        return 2
    name, shot = argv[1], argv[2]
    try:
        width, height, bpp, rows = decode(shot)
    except (OSError, ValueError, struct.error, zlib.error) as e:
        print(f"{name}: {shot} is not a readable PNG: {e}")
        return 1
    first = rows[0][:bpp]
    if all(row == first * width for row in rows):
        what = "plain black" if set(first[:3]) == {0} else f"one flat colour #{first[:3].hex()}"
        print(f"{name}: the picture {shot} ({width}x{height}) is {what}")
        return 1
    fine = shrink(width, height, bpp, rows, FINE)
    if write:
        # A picture that passes as it is leaves its reference alone: the runs on the real clock never
        # give the same pixels twice outside their regions, and a refresh changes only what changed.
        if os.path.exists(os.path.join(REFERENCE_DIR, name + ".png")) and check_reference(name, fine, (width, height, bpp, rows))[0] is None:
            print(f"{name}: reference unchanged (it still matches {shot})")
            return 0
        os.makedirs(REFERENCE_DIR, exist_ok=True)
        write_png(os.path.join(REFERENCE_DIR, name + ".png"), fine)
        print(f"{name}: reference kept from {shot}")
        return 0
    problem, evidence = check_reference(name, fine, (width, height, bpp, rows))
    if problem is None and name in MUST_DIFFER:
        problem = check_differs(name, shot, coarsen(fine, CELL // FINE))
    if problem is not None:
        kept = ""
        if evidence is not None:
            kept = "; kept beside it: " + ", ".join(keep_evidence(shot, width, height, bpp, rows, *evidence))
        print(f"{name}: not what it must show: {problem}{kept}")
        return 1
    if name in REGIONS:
        shown = f"as its reference in {len(REGIONS[name])} regions ({', '.join(rule[1] for rule in REGIONS[name])})"
    else:
        shown = "as its reference"
    if name in MUST_DIFFER:
        shown += f", unlike {MUST_DIFFER[name][0]}"
    print(f"{name}: {width}x{height}, {shown}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
