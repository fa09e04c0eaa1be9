#!/usr/bin/env python3
"""Draws the program icon (a stickman mid-punch on a rounded square) and writes eng/ragline.ico (Windows) and
eng/ragline.icns (the macOS app bundle).

Only the standard library: each size is drawn by distance to the strokes, with 4x4 samples a pixel for smooth edges.
Run it again after changing the drawing; the build takes the committed files.
"""
import math
import os
import struct
import zlib

BACKGROUND_TOP = (58, 48, 92)
BACKGROUND_BOTTOM = (30, 26, 54)
FIGURE = (84, 170, 255)
ACCENT = (255, 206, 64)

# the figure on a 1x1 canvas: (x0, y0, x1, y1) strokes, width 0.075
STROKES = [
    (0.46, 0.40, 0.42, 0.64),  # body
    (0.42, 0.64, 0.30, 0.84),  # back leg
    (0.42, 0.64, 0.58, 0.82),  # front leg
    (0.45, 0.46, 0.30, 0.58),  # back arm
    (0.45, 0.46, 0.74, 0.40),  # punching arm
]
HEAD = (0.48, 0.27, 0.09)
IMPACT = [(0.80, 0.40, 0.88, 0.40), (0.79, 0.33, 0.86, 0.28), (0.79, 0.47, 0.86, 0.52)]


def segment_distance(px, py, x0, y0, x1, y1):
    dx, dy = x1 - x0, y1 - y0
    t = max(0.0, min(1.0, ((px - x0) * dx + (py - y0) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (x0 + t * dx), py - (y0 + t * dy))


def sample(x, y):
    """The colour and coverage of one point of the canvas."""
    r = 0.18  # corner radius of the rounded square
    cx, cy = min(max(x, r), 1 - r), min(max(y, r), 1 - r)
    if math.hypot(x - cx, y - cy) > r:
        return None
    if any(segment_distance(x, y, *s) < 0.0375 for s in STROKES) or math.hypot(x - HEAD[0], y - HEAD[1]) < HEAD[2]:
        return FIGURE
    if any(segment_distance(x, y, *s) < 0.022 for s in IMPACT):
        return ACCENT
    return tuple(round(a + (b - a) * y) for a, b in zip(BACKGROUND_TOP, BACKGROUND_BOTTOM))


def render(size, samples=4):
    rows = []
    for j in range(size):
        row = bytearray([0])  # PNG filter byte
        for i in range(size):
            acc = [0, 0, 0, 0]
            for sj in range(samples):
                for si in range(samples):
                    c = sample((i + (si + 0.5) / samples) / size, (j + (sj + 0.5) / samples) / size)
                    if c is not None:
                        acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 1
            n = acc[3]
            row += bytes([acc[0] // n, acc[1] // n, acc[2] // n, 255 * n // (samples * samples)]) if n else bytes(4)
        rows.append(bytes(row))
    return png(size, b"".join(rows))


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """An icon file whose entries are PNG images (read by Windows Vista and later)."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def icns(images):
    """A macOS icon file whose entries are PNG images (ic07 is 128 px, ic08 256 px)."""
    kinds = {128: b"ic07", 256: b"ic08"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(data)) + data for size, data in images if size in kinds)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    images = [(s, render(s)) for s in (16, 24, 32, 48, 64, 128, 256)]
    with open(os.path.join(here, "ragline.ico"), "wb") as f:
        f.write(ico([(s, d) for s, d in images if s != 128]))
    with open(os.path.join(here, "ragline.icns"), "wb") as f:
        f.write(icns(images))
