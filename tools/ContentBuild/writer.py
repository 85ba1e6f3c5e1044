"""The one writer: turns the documents a generator returned into files under a folder."""
import hashlib
import json
import os
import shutil
import struct
import subprocess
import tempfile
import wave
import zlib

from .documents import Json, Picture, Sound, Text, Video

HEADER = "// Made by %s: change the script and run it again rather than editing this file.\n"


def json_text(maker, document):
    out = HEADER % maker
    if document.note:
        out += "// " + document.note + "\n"
    return out + json.dumps(document.doc, indent=1, ensure_ascii=False) + "\n"


def png_bytes(picture):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(row) for row in picture.rows)
    colour = 6 if picture.alpha else 2
    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", picture.width, picture.height, 8, colour, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9))
            + chunk(b"IEND", b""))


def write_wav(full, sound):
    samples = sound.samples
    peak = max(1e-9, max(abs(s) for s in samples))
    gain = min(1.0, 0.9 / peak)
    with wave.open(full, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(sound.rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * gain)) * 32767)) for s in samples))


# The encode, made the same on every machine that can make it: one encoder thread (x264 splits its
# work by the core count otherwise), the colour conversion on its exact path (the vector paths round
# otherwise), no version strings (the muxer's and the codec's tags, x264's settings message, which
# also names the thread count). x264's own vector code still picks other encodings on other
# processors, so the file also names the frames it was made from (FRAMES_TAG); the drift check goes
# by that where the bytes differ.
ENCODE = ["-threads", "1", "-sws_flags", "bitexact+accurate_rnd+full_chroma_int",
          "-c:v", "libx264", "-pix_fmt", "yuv420p", "-crf", "32", "-bsf:v", "filter_units=remove_types=6",
          "-flags:v", "+bitexact", "-fflags", "+bitexact", "-map_metadata", "-1", "-metadata:s:v:0", "encoder= ",
          "-movflags", "+faststart"]
FRAMES_TAG = "drawn frames sha256:"


def frames_digest(video, frames):
    """What a video is made from: its frames as the writer encodes them, its rate and the encode."""
    digest = hashlib.sha256(("%s fps\n%s\n" % (video.fps, " ".join(ENCODE))).encode("utf-8"))
    for frame in frames:
        digest.update(struct.pack(">I", len(frame)) + frame)
    return digest.hexdigest()


def write_mp4(full, video):
    if shutil.which("ffmpeg") is None:
        raise RuntimeError("ffmpeg is needed to encode %s" % video.path)
    frames = [png_bytes(frame) for frame in video.frames]
    with tempfile.TemporaryDirectory() as tmp:
        for n, frame in enumerate(frames):
            with open(os.path.join(tmp, "f%03d.png" % n), "wb") as f:
                f.write(frame)
        subprocess.run(["ffmpeg", "-loglevel", "error", "-y", "-framerate", str(video.fps), "-i", os.path.join(tmp, "f%03d.png"),
                        *ENCODE, "-metadata", "comment=" + FRAMES_TAG + frames_digest(video, frames), full],
                       check=True, stdin=subprocess.DEVNULL)


def write(root, maker, documents):
    """Writes every document under root; maker is the generator's path, named in each JSON header.
    Two documents for one path are a mistake in the generators, not a last-one-wins."""
    seen = set()
    for d in documents:
        if d.path in seen:
            raise ValueError("%s: two documents for %s" % (maker, d.path))
        seen.add(d.path)
        full = os.path.join(root, *d.path.split("/"))
        os.makedirs(os.path.dirname(full), exist_ok=True)
        if isinstance(d, Json):
            with open(full, "w", encoding="utf-8") as f:
                f.write(json_text(maker, d))
        elif isinstance(d, Text):
            with open(full, "w", encoding="utf-8") as f:
                f.write(d.text)
        elif isinstance(d, Picture):
            with open(full, "wb") as f:
                f.write(png_bytes(d))
        elif isinstance(d, Sound):
            write_wav(full, d)
        elif isinstance(d, Video):
            write_mp4(full, d)
        else:
            raise TypeError("%s: %r is not a document" % (maker, d))
    return len(seen)
