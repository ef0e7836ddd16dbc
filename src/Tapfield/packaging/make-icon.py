#!/usr/bin/env python3
"""Draws tapfield.png, the game's icon (window and desktop entry), with no libraries beyond Python's own.

A pink rounded tile with a cream tap target and a gold centre, in the game's palette. Run it from
this folder to redraw the icon after changing it.
"""
import math
import struct
import zlib

SIZE = 256
PINK, CREAM, TEAL, GOLD, INK = (0xF0, 0x42, 0x7A), (0xFF, 0xF8, 0xEC), (0x1F, 0xB5, 0xA6), (0xFF, 0xC8, 0x3D), (0x1E, 0x22, 0x33)


def coverage(d):
    """Anti-aliased inside-ness of a signed distance (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def rounded_square(x, y, half, radius):
    qx, qy = abs(x) - (half - radius), abs(y) - (half - radius)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius


def pixel(px, py):
    x, y = px + 0.5 - SIZE / 2, py + 0.5 - SIZE / 2
    layers = [
        (INK, coverage(rounded_square(x, y + 4, 120, 44)) * 0.35),  # soft shadow
        (PINK, coverage(rounded_square(x, y, 120, 44))),
        (TEAL, coverage(math.hypot(x, y) - 84)),
        (CREAM, coverage(math.hypot(x, y) - 72)),
        (TEAL, coverage(abs(math.hypot(x, y) - 44) - 6)),
        (GOLD, coverage(math.hypot(x, y) - 24)),
    ]
    r = g = b = a = 0.0
    for (cr, cg, cb), alpha in layers:
        r, g, b = r * (1 - alpha) + cr * alpha, g * (1 - alpha) + cg * alpha, b * (1 - alpha) + cb * alpha
        a = a * (1 - alpha) + alpha
    # The colours above were blended over black; undo that so edges stay clean on any background.
    if a > 0:
        r, g, b = r / a, g / a, b / a
    return bytes((round(r), round(g), round(b), round(a * 255)))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


rows = b"".join(b"\0" + b"".join(pixel(x, y) for x in range(SIZE)) for y in range(SIZE))
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)) \
    + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
with open("tapfield.png", "wb") as f:
    f.write(png)
