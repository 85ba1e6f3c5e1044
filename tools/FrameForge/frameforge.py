"""Draws the game's own flipbook videos (numbered PNG frames for content/Videos), the ghost photos and
the wisp, and the local Quib server's creatives (banners, and square videos that the writer encodes
with ffmpeg).

Only the standard library: pixels are computed here. Deterministic. build() and creatives() return
documents; tools/build-content writes them.
"""
import math

from ContentBuild.documents import Picture, Video


def png(path, width, height, pixel, alpha=False):
    """A picture of pixel(x, y) -> channels (0..255, cut to whole numbers), top row first."""
    rows = [bytes(max(0, min(255, int(c))) for x in range(width) for c in pixel(x, y)) for y in range(height)]
    return Picture(path, width, height, rows, alpha)


def haunted_monitor(folder, frames=16, width=96, height=72):
    """A security-camera picture of a dark corridor with a pale figure drifting across, and scan lines."""
    out = []
    for f in range(frames):
        t = f / frames
        gx = 18 + t * 60
        gy = 34 + math.sin(t * 2 * math.pi) * 3

        def pixel(x, y, f=f, gx=gx, gy=gy):
            # Corridor: floor and walls converge to a vanishing point.
            vx, vy = width / 2, height * 0.42
            dx, dy = abs(x - vx) / (width / 2), (y - vy) / (height - vy) if y > vy else 0
            base = 28 + 40 * max(dx, dy)
            # The figure: a soft bright oval.
            d = ((x - gx) / 7) ** 2 + ((y - gy) / 13) ** 2
            glow = 150 * math.exp(-d * 1.5)
            scan = 0.78 if (y + f) % 3 == 0 else 1.0
            noise = ((x * 73 + y * 151 + f * 29) % 17) - 8
            v = (base + glow + noise) * scan
            return v * 0.75, v, v * 0.8

        out.append(png(f"{folder}/frame{f:02}.png", width, height, pixel))
    return out


def ghost_recording(folder, figure, frames=24, width=128, height=96):
    """A night recording of the school corridor: the still first frame is empty; from the fourth frame
    a pale figure fades in and drifts toward the camera. `figure` is "exTeacher" (a teacher with a
    bun and glasses, long skirt) or "zorvanne" (a tall figure in a wide-brimmed hat and long coat)."""
    return [png(f"{folder}/frame{f:02}.png", width, height, recording_frame(figure, f, frames, width, height)) for f in range(frames)]


def ghost_photo(path, figure, frame=16, frames=24, width=128, height=96):
    """A still of a recording (the game's photo of the ghost), framed in white."""
    inner = recording_frame(figure, frame, frames, width - 8, height - 8)

    def pixel(x, y):
        if 4 <= x < width - 4 and 4 <= y < height - 4:
            return inner(x - 4, y - 4)
        return 236, 232, 222

    return png(path, width, height, pixel)


def recording_frame(figure, f, frames, width, height):
    """The pixel function of frame `f` of a ghost recording (see ghost_recording)."""
    appear = max(0.0, min(1.0, (f - 3) / 6))
    t = f / frames
    gx = width * (0.62 - 0.18 * t)
    gy = height * 0.56
    size = 0.8 + 0.35 * t

    def ghost(x, y, gx=gx, gy=gy, size=size):
        u, v = (x - gx) / size, (y - gy) / size
        if figure == "exTeacher":
            head = (u / 6) ** 2 + ((v + 16) / 7) ** 2 <= 1
            bun = (u / 4) ** 2 + ((v + 25) / 3.5) ** 2 <= 1
            skirt = -6 - (v + 8) * 0.35 <= u <= 6 + (v + 8) * 0.35 and -9 <= v <= 22
            glasses = abs(v + 16) < 1.2 and (abs(u - 2.8) < 2 or abs(u + 2.8) < 2)
            dark = glasses
            head = head or bun
        else:
            brim = abs(v + 24) < 1.6 and abs(u) < 12
            crown = abs(u) < 6 and -31 <= v <= -24
            head = (u / 5) ** 2 + ((v + 18) / 6) ** 2 <= 1
            skirt = abs(u) <= 5 + (v + 12) * 0.18 and -12 <= v <= 26
            dark = brim or crown
            head = head or brim or crown
            if abs(v + 18) < 1.2 and abs(abs(u) - 2.2) < 1:
                return 2.0
        if dark:
            return -1.0
        return 1.0 if head or skirt else 0.0

    def pixel(x, y, f=f):
        vx, vy = width / 2, height * 0.4
        dx = abs(x - vx) / (width / 2)
        dy = (y - vy) / (height - vy) if y > vy else 0
        base = 22 + 46 * max(dx, dy)
        if width * 0.12 < x < width * 0.22 and height * 0.25 < y < height * 0.7:
            base -= 10  # a classroom door on the left
        g = ghost(x, y)
        if g == 2.0:
            glow = 200 * appear
        elif g > 0:
            glow = 135 * appear
        elif g < 0:
            glow = -20 * appear
        else:
            glow = 0
        scan = 0.8 if (y + f) % 3 == 0 else 1.0
        noise = ((x * 73 + y * 151 + f * 29) % 17) - 8
        v = (base + glow + noise) * scan
        if f % 8 < 5 and math.hypot(x - 8, y - 8) < 3.5:
            return 230, 40, 40  # the recording light
        return v * 0.78, v, v * 0.82

    return pixel


def wisp(path, size=64):
    """A pale wisp with a dark eye pair: the ghost marker sprite."""
    def pixel(x, y):
        cx, cy = size / 2, size / 2
        d = math.hypot((x - cx) / (size * 0.32), (y - cy) / (size * 0.42))
        body = max(0.0, 1 - d)
        eye = any(math.hypot(x - ex, y - size * 0.42) < size * 0.06 for ex in (size * 0.4, size * 0.6))
        v = 0 if eye and body > 0.3 else 60 + 195 * body
        return v * 0.85, v * 0.95, v, 255 * min(1.0, body * 2.5)
    return png(path, size, size, pixel, alpha=True)


# The three promoted demo apps of the local Quib server: (file stem, name, sky colour, accent colour).
PROMOTED = [
    ("lanternwalk", "LANTERN WALK", (18, 24, 52), (255, 196, 84)),
    ("moonmoths", "MOON MOTHS", (30, 18, 44), (196, 214, 255)),
    ("cellarcats", "CELLAR CATS", (36, 26, 20), (140, 230, 150)),
]

# A 3x5 pixel font for the banner titles (only the letters the titles use).
GLYPHS = {
    "A": "010101111101101", "C": "011100100100011", "E": "111100110100111", "H": "101101111101101",
    "K": "101101110101101", "L": "100100100100111", "M": "101111111101101", "N": "111101101101101",
    "O": "010101101101010", "R": "110101110101101", "S": "011100010001110", "T": "111010010010010",
    "W": "101101111111101", " ": "000000000000000",
}


def banner(path, title, sky, accent, width, height):
    """A house banner: a night gradient, a glowing orb on the left and the app's title in block letters."""
    scale = max(1, height // 10)
    text_w = len(title) * 4 * scale
    x0, y0 = height + (width - height - text_w) // 2, (height - 5 * scale) // 2

    def lit(x, y):
        gx, gy = (x - x0) // scale, (y - y0) // scale
        if gy < 0 or gy >= 5 or gx < 0:
            return False
        i, col = divmod(gx, 4)
        if i >= len(title) or col == 3:
            return False
        return GLYPHS.get(title[i], GLYPHS[" "])[gy * 3 + col] == "1"

    def pixel(x, y):
        t = y / height
        base = [c * (1.2 - 0.5 * t) for c in sky]
        d = math.hypot(x - height * 0.5, y - height * 0.5) / (height * 0.35)
        glow = max(0.0, 1 - d)
        base = [b + a * glow for b, a in zip(base, accent)]
        if lit(x, y):
            base = list(accent)
        return base

    return png(path, width, height, pixel)


def square_video(path, sky, accent, seconds=2, fps=12, size=96):
    """A short square promo loop: an orb circling over a night sky; frames drawn here, encoded by ffmpeg."""
    frames = []
    for f in range(seconds * fps):
        a = 2 * math.pi * f / (seconds * fps)
        cx, cy = size / 2 + math.cos(a) * size * 0.28, size / 2 + math.sin(a) * size * 0.28

        def pixel(x, y, cx=cx, cy=cy):
            d = math.hypot(x - cx, y - cy) / (size * 0.18)
            glow = max(0.0, 1 - d)
            star = 120 if (x * 31 + y * 17) % 97 == 0 else 0
            return [c + a2 * glow + star for c, a2 in zip(sky, accent)]

        frames.append(png("f%03d.png" % f, size, size, pixel))
    return Video(path, fps, frames)


def creatives():
    """The Quib server's creatives, relative to tools/QuibServer/creatives."""
    docs = []
    for stem, title, sky, accent in PROMOTED:
        docs.append(banner(f"banners/{stem}_320x50.png", title, sky, accent, 320, 50))
        docs.append(banner(f"banners/{stem}_728x90.png", title, sky, accent, 728, 90))
        docs.append(square_video(f"videos/{stem}.mp4", sky, accent))
    return docs


def build():
    """The flipbooks, the ghost photos and the wisp, relative to content/."""
    return [
        *haunted_monitor("Videos/HauntedMonitor"),
        *ghost_recording("Videos/ExTeacherRecording", "exTeacher"),
        *ghost_recording("Videos/ZorvanneRecording", "zorvanne"),
        wisp("Textures/Wisp.png"),
    ]
