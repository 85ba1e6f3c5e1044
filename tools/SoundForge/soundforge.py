"""Synthesises the game's own sound effects and music loops for content/Sounds.

Everything is made from sine waves, noise and envelopes here, so no recording from elsewhere
ships with the game. Mono, 16-bit, 22,050 Hz; the loops end where they begin so they repeat
without a click. Deterministic: the same script writes the same files.

build() returns the sounds; tools/build-content writes them.
"""
import math
import random

from ContentBuild.documents import Sound

RATE = 22050


def env_adsr(i, n, attack=0.005, release=0.05):
    t = i / RATE
    total = n / RATE
    if t < attack:
        return t / attack
    if t > total - release:
        return max(0.0, (total - t) / release)
    return 1.0


def tone(freq, seconds, volume=0.5, attack=0.005, release=0.05, shape="sine"):
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        f = freq(i / RATE) if callable(freq) else freq
        phase += 2 * math.pi * f / RATE
        if shape == "square":
            v = 1.0 if math.sin(phase) >= 0 else -1.0
            v *= 0.4
        elif shape == "tri":
            v = 2 / math.pi * math.asin(math.sin(phase))
        else:
            v = math.sin(phase)
        out.append(v * volume * env_adsr(i, n, attack, release))
    return out


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def mix(*tracks):
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


def place(base, track, at):
    start = int(at * RATE)
    need = start + len(track)
    if len(base) < need:
        base.extend([0.0] * (need - len(base)))
    for i, v in enumerate(track):
        base[start + i] += v
    return base


def noise(seconds, volume, rng, smooth=0.0):
    n = int(seconds * RATE)
    out, last = [], 0.0
    for _ in range(n):
        v = rng.uniform(-1, 1)
        last = last * smooth + v * (1 - smooth)
        out.append(last * volume)
    return out


def tap():
    click = tone(lambda t: 1800 - 9000 * t, 0.05, 0.55, 0.001, 0.04)
    return click


def success():
    out = []
    for k, f in enumerate([523.25, 659.25, 783.99, 1046.5]):
        place(out, mix(tone(f, 0.28, 0.3, 0.005, 0.2), tone(f * 2, 0.28, 0.08, 0.005, 0.2)), k * 0.09)
    return out


def fail():
    a = tone(lambda t: 330 - 120 * t, 0.32, 0.28, 0.005, 0.08, "square")
    b = tone(lambda t: 220 - 90 * t, 0.42, 0.28, 0.005, 0.25, "square")
    return place(a, b, 0.3)


def coin():
    out = tone(987.77, 0.08, 0.35, 0.002, 0.02, "square")
    return place(out, tone(1318.5, 0.3, 0.35, 0.002, 0.25, "square"), 0.08)


def whoosh(rng):
    n = int(0.55 * RATE)
    raw = noise(0.55, 1.0, rng)
    out, low = [], 0.0
    for i, v in enumerate(raw):
        t = i / n
        cutoff = 0.02 + 0.35 * math.sin(math.pi * t)  # the filter opens and closes: a pass-by
        low += (v - low) * cutoff
        out.append(low * 0.9 * math.sin(math.pi * t))
    return out


def ghost():
    def f(t):
        return 420 + 60 * math.sin(2 * math.pi * 5.5 * t) - 80 * t

    body = tone(f, 1.6, 0.3, 0.25, 0.6, "sine")
    shimmer = tone(lambda t: f(t) * 1.5, 1.6, 0.08, 0.4, 0.6, "tri")
    return mix(body, shimmer)


def footsteps(rng):
    # Four steps in 2 s, the same distance apart across the loop point.
    out = silence(2.0)
    for k in range(4):
        thump = tone(lambda t: 110 - 300 * t, 0.12, 0.55, 0.002, 0.1)
        scuff = noise(0.07, 0.18, rng, 0.6)
        place(out, mix(thump, scuff), k * 0.5 + 0.02)
    return out[: int(2.0 * RATE)]


def loop_pad(seconds, chords, volume, wobble):
    n = int(seconds * RATE)
    per = n // len(chords)
    out = [0.0] * n
    for c, chord in enumerate(chords):
        for f in chord:
            # Whole cycles per chord so every chord (and the loop) ends on a zero crossing.
            cycles = max(1, round(f * per / RATE))
            fq = cycles * RATE / per
            for i in range(per):
                t = i / per
                fade = min(1.0, t * 8, (1 - t) * 8)
                lfo = 1 + wobble * math.sin(2 * math.pi * i / per)
                out[c * per + i] += math.sin(2 * math.pi * fq * i / RATE) * volume * fade * lfo
    return out


def calm_loop():
    chords = [[220.0, 277.18, 329.63], [196.0, 246.94, 293.66], [174.61, 220.0, 261.63], [196.0, 246.94, 329.63]]
    return loop_pad(6.0, chords, 0.1, 0.15)


def tense_loop(rng):
    n = int(4.0 * RATE)
    drone = loop_pad(4.0, [[55.0, 58.27, 110.0]], 0.16, 0.3)
    out = drone[:n]
    for k in range(8):
        pulse = tone(lambda t: 98 - 40 * t, 0.16, 0.32, 0.002, 0.14)
        place(out, pulse, k * 0.5)
    hiss = noise(4.0, 0.03, rng, 0.9)
    out = mix(out, hiss)[:n]
    for i in range(200):  # soften both ends of the hiss so the loop point is silent
        out[i] *= i / 200
        out[n - 1 - i] *= i / 200
    return out


def thud(rng):
    # A kick on wood: a low knock with a short crack of noise on top.
    knock = tone(lambda t: 140 - 420 * t, 0.28, 0.8, 0.001, 0.22)
    crack = noise(0.09, 0.45, rng, 0.3)
    return mix(knock, crack)


def glass(rng):
    # A pane breaking: a crash of bright noise, then tinkling shards falling.
    crash = [v * math.exp(-i / (0.12 * RATE)) for i, v in enumerate(noise(0.6, 0.8, rng))]
    out = list(crash)
    for k in range(14):
        f = rng.uniform(2400, 5200)
        place(out, tone(f, 0.12, 0.18, 0.001, 0.1), 0.05 + k * 0.06 + rng.uniform(0, 0.03))
    return out


def punch(rng):
    body = tone(lambda t: 90 - 200 * t, 0.16, 0.9, 0.001, 0.13)
    slap = noise(0.05, 0.5, rng, 0.1)
    return mix(body, slap)


def swish(rng):
    # A quick throw: a short, rising pass of filtered noise.
    n = int(0.3 * RATE)
    out, low = [], 0.0
    for i, v in enumerate(noise(0.3, 1.0, rng)):
        t = i / n
        low += (v - low) * (0.05 + 0.5 * t)
        out.append(low * 0.8 * math.sin(math.pi * t))
    return out


def pour(rng):
    # Liquid poured: bubbly noise with a glugging wobble, one second long.
    out, low = [], 0.0
    for i, v in enumerate(noise(1.0, 1.0, rng)):
        t = i / RATE
        low += (v - low) * (0.08 + 0.06 * math.sin(2 * math.pi * 7 * t))
        out.append(low * 0.9 * min(1.0, t * 10, (1.0 - t) * 10))
    return out


def bubbles(rng):
    # A cauldron simmering, 3 s, silent at both ends so it loops without a click.
    out = silence(3.0)
    for _ in range(26):
        at = rng.uniform(0.05, 2.8)
        f0 = rng.uniform(300, 700)
        place(out, tone(lambda t, f0=f0: f0 + 2200 * t, 0.07, 0.22, 0.004, 0.05), at)
    return out[: int(3.0 * RATE)]


def puff(rng):
    # A potion gone wrong: a soft explosion.
    boom = tone(lambda t: 70 - 40 * t, 0.7, 0.7, 0.003, 0.6)
    hiss = [v * math.exp(-i / (0.25 * RATE)) for i, v in enumerate(noise(0.9, 0.6, rng, 0.5))]
    return mix(boom, hiss)


def sound(name, samples):
    return Sound("Sounds/%s.wav" % name, RATE, samples)


def build():
    rng = random.Random(20261218)
    return [
        sound("tap", tap()),
        sound("success", success()),
        sound("fail", fail()),
        sound("coin", coin()),
        sound("whoosh", whoosh(rng)),
        sound("ghost", ghost()),
        sound("footsteps", footsteps(rng)),
        sound("calm_loop", calm_loop()),
        sound("tense_loop", tense_loop(rng)),
        # Mini-game sounds (made after the others, so their random draws leave the older sounds as they were).
        sound("thud", thud(rng)),
        sound("glass", glass(rng)),
        sound("punch", punch(rng)),
        sound("swish", swish(rng)),
        sound("pour", pour(rng)),
        sound("bubbles", bubbles(rng)),
        sound("puff", puff(rng)),
    ]
