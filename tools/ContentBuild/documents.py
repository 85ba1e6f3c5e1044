"""What a generator returns: plain descriptions of files, written to disk by writer.py alone.

Paths are relative to the content folder (or the folder a generator is given) and use "/".
"""
import copy


class Json:
    """A content document: a JSON value under the header naming its generator, and an optional note."""

    def __init__(self, path, doc, note=""):
        self.path = path
        # A snapshot: builders go on reusing the node trees they hand over.
        self.doc = copy.deepcopy(doc)
        self.note = note


class Picture:
    """An 8-bit PNG: rows of raw bytes, top row first, RGBA (alpha) or RGB."""

    def __init__(self, path, width, height, rows, alpha):
        if len(rows) != height or any(len(row) != width * (4 if alpha else 3) for row in rows):
            raise ValueError("%s: the rows do not match %d x %d" % (path, width, height))
        self.path = path
        self.width = width
        self.height = height
        self.rows = rows
        self.alpha = alpha


class Sound:
    """A mono 16-bit WAV of samples in -1..1, scaled so its peak sits at 0.9."""

    def __init__(self, path, rate, samples):
        self.path = path
        self.rate = rate
        self.samples = samples


class Text:
    """A text file written as it is (a document another writer's rows are merged into)."""

    def __init__(self, path, text):
        self.path = path
        self.text = text


class Video:
    """An H.264 MP4 encoded by ffmpeg from picture frames (their own paths are only names)."""

    def __init__(self, path, fps, frames):
        self.path = path
        self.fps = fps
        self.frames = frames
