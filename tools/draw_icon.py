#!/usr/bin/env python3
"""Draws the game's icon: two speech bubbles, the counsellor's and the patient's, on a rounded
square of the game's cream, in its palette (the window's icon and the launcher's).

    python3 tools/draw_icon.py src/Quietbrook.Game/Resources/textures/icon/quietbrook.png

Flat shapes sampled 4x4 per pixel for smooth edges. Standard library only.
"""
import os
import struct
import sys
import zlib

SIZE = 256
SUPER = 4


def hexc(s):
    s = s.lstrip("#")
    return (int(s[0:2], 16), int(s[2:4], 16), int(s[4:6], 16))


CREAM = hexc("#F6EFE6")
SAGE = hexc("#CFE3D4")
PINE = hexc("#6F8F72")
ACCENT = hexc("#B4532F")
PAPER = hexc("#FFFBF5")
INK = hexc("#4A4039")


def rounded(x, y, x0, y0, x1, y1, r):
    """True when (x, y) lies in the rectangle with corners rounded by r."""
    if x < x0 or x > x1 or y < y0 or y > y1:
        return False
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def triangle(x, y, a, b, c):
    def side(p, q):
        return (x - q[0]) * (p[1] - q[1]) - (p[0] - q[0]) * (y - q[1])
    d1, d2, d3 = side(a, b), side(b, c), side(c, a)
    return not ((d1 < 0 or d2 < 0 or d3 < 0) and (d1 > 0 or d2 > 0 or d3 > 0))


def colour_at(x, y):
    """The colour of a point, or None outside the icon; later shapes lie on top."""
    if not rounded(x, y, 8, 8, 248, 248, 52):
        return None
    c = CREAM
    # The patient's bubble, upper left, with its tail down to the left.
    if rounded(x, y, 34, 46, 170, 134, 30) or triangle(x, y, (52, 120), (92, 126), (40, 158)):
        c = SAGE
    # Three dots of the patient's words.
    for dx in (70, 102, 134):
        if (x - dx) ** 2 + (y - 90) ** 2 <= 11 ** 2:
            c = PINE
    # The counsellor's bubble, lower right, with its tail down to the right.
    if rounded(x, y, 90, 134, 222, 212, 28) or triangle(x, y, (190, 200), (206, 196), (222, 232)):
        c = ACCENT
    # Two lines of the counsellor's reply.
    if rounded(x, y, 114, 158, 198, 170, 6) or rounded(x, y, 114, 178, 170, 190, 6):
        c = PAPER
    return c


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "quietbrook.png"
    rows = bytearray()
    step = 1.0 / SUPER
    for py in range(SIZE):
        rows.append(0)
        for px in range(SIZE):
            r = g = b = a = 0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    c = colour_at(px + (sx + 0.5) * step, py + (sy + 0.5) * step)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = SUPER * SUPER
            if a:
                rows += bytes((r // a, g // a, b // a, 255 * a // n))
            else:
                rows += bytes((0, 0, 0, 0))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(os.path.abspath(out)), exist_ok=True)
    with open(out, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
