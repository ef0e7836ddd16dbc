#!/usr/bin/env python3
"""Draws the game's icon at every size the desktops ask for, with no libraries beyond Python's own.

A pink rounded tile with a cream tap target and a gold centre, in the game's palette. Each size is
drawn from the shapes themselves rather than scaled down from a big picture, so small icons stay
sharp. Run it from this folder to redraw them after changing the shapes; it writes:
  tapfield.png             256 px, the window's own icon
  icons/tapfield-N.png     16 to 512 px, for the hicolor theme
  icons/tapfield.svg       the same shapes, scalable
  icons/tapfield.ico       Windows (16 to 256 px, PNG entries)
  icons/tapfield.icns      macOS (16 to 512 px and 1024 px for 512@2x, PNG entries)
"""
import math
import os
import struct
import zlib

PINK, CREAM, TEAL, GOLD, INK = (0xF0, 0x42, 0x7A), (0xFF, 0xF8, 0xEC), (0x1F, 0xB5, 0xA6), (0xFF, 0xC8, 0x3D), (0x1E, 0x22, 0x33)
SIZES = [16, 22, 24, 32, 48, 64, 128, 256, 512]

# The shapes on a 256-unit tile: (colour, opacity, kind, numbers).
SHAPES = [
    (INK, 0.35, "tile", (0, -4)),     # soft shadow
    (PINK, 1.0, "tile", (0, 0)),
    (TEAL, 1.0, "disc", 84),
    (CREAM, 1.0, "disc", 72),
    (TEAL, 1.0, "ring", (44, 6)),
    (GOLD, 1.0, "disc", 24),
]


def coverage(d):
    """Anti-aliased inside-ness of a signed distance in pixels (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def rounded_square(x, y, half, radius):
    qx, qy = abs(x) - (half - radius), abs(y) - (half - radius)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius


def distance(kind, numbers, x, y):
    """Signed distance, in tile units, from the point to the shape's edge."""
    if kind == "tile":
        return rounded_square(x - numbers[0], y - numbers[1], 120, 44)
    if kind == "disc":
        return math.hypot(x, y) - numbers
    return abs(math.hypot(x, y) - numbers[0]) - numbers[1]


def pixel(size, px, py):
    scale = 256 / size
    x, y = (px + 0.5) * scale - 128, (py + 0.5) * scale - 128
    r = g = b = a = 0.0
    for (cr, cg, cb), opacity, kind, numbers in SHAPES:
        alpha = coverage(distance(kind, numbers, x, y) / scale) * opacity
        r, g, b = r * (1 - alpha) + cr * alpha, g * (1 - alpha) + cg * alpha, b * (1 - alpha) + cb * alpha
        a = a * (1 - alpha) + alpha
    # The colours above were blended over black; undo that so edges stay clean on any background.
    if a > 0:
        r, g, b = r / a, g / a, b / a
    return bytes((round(r), round(g), round(b), round(a * 255)))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


def png(size):
    rows = b"".join(b"\0" + b"".join(pixel(size, x, y) for x in range(size)) for y in range(size))
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")


def svg():
    hexed = lambda c: "#%02x%02x%02x" % c
    parts = ['<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">']
    for colour, opacity, kind, numbers in SHAPES:
        fill = f'fill="{hexed(colour)}"' + (f' fill-opacity="{opacity}"' if opacity < 1 else "")
        if kind == "tile":
            parts.append(f'<rect x="{8 + numbers[0]}" y="{8 + numbers[1]}" width="240" height="240" rx="44" {fill}/>')
        elif kind == "disc":
            parts.append(f'<circle cx="128" cy="128" r="{numbers}" {fill}/>')
        else:
            parts.append(f'<circle cx="128" cy="128" r="{numbers[0]}" fill="none" stroke="{hexed(colour)}" stroke-width="{2 * numbers[1]}"/>')
    parts.append("</svg>")
    return "\n".join(parts) + "\n"


def ico(pngs):
    """An .ico whose entries are PNGs (Windows Vista and later read them; 256 is written as 0)."""
    sizes = [s for s in sorted(pngs) if s <= 256]
    header = struct.pack("<HHH", 0, 1, len(sizes))
    offset = 6 + 16 * len(sizes)
    entries, images = b"", b""
    for s in sizes:
        data = pngs[s]
        entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
        images += data
        offset += len(data)
    return header + entries + images


def icns(pngs):
    """An .icns of PNG entries, keyed by the types macOS reads for each size."""
    types = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)]
    body = b"".join(kind + struct.pack(">I", 8 + len(pngs[s])) + pngs[s] for kind, s in types)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


if __name__ == "__main__":
    os.makedirs("icons", exist_ok=True)
    pngs = {s: png(s) for s in SIZES + [1024]}
    for s in SIZES:
        with open(f"icons/tapfield-{s}.png", "wb") as f:
            f.write(pngs[s])
    with open("tapfield.png", "wb") as f:
        f.write(pngs[256])
    with open("icons/tapfield.svg", "w", encoding="utf-8") as f:
        f.write(svg())
    with open("icons/tapfield.ico", "wb") as f:
        f.write(ico(pngs))
    with open("icons/tapfield.icns", "wb") as f:
        f.write(icns(pngs))
