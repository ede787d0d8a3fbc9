#!/usr/bin/env python3
"""Draws the house advertisements' images (the main image of each creative and the choices logo).

    python3 tools/draw_ad_images.py src/Quietbrook.Game/Resources/textures/ads

Flat shapes in the game's palette, sampled 3x3 per pixel for smooth edges. Standard library only.
"""
import math
import os
import struct
import sys
import zlib

W, H = 480, 251  # the 1.91:1 of a native ad's main image
SUPER = 3


def hexc(s, a=255):
    s = s.lstrip("#")
    return (int(s[0:2], 16), int(s[2:4], 16), int(s[4:6], 16), a)


CREAM = hexc("#F6EFE6")
SAND = hexc("#EFE2D2")
TOPBAR = hexc("#EADBC8")
SAGE = hexc("#E3ECDF")
SAGE_DEEP = hexc("#CFE3D4")
PINE = hexc("#6F8F72")
PAPER = hexc("#FFFBF5")
INK = hexc("#4A4039")
TRACK = hexc("#E8D8C4")
ACCENT = hexc("#D9825B")


def write_png(path, w, h, pixels):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw += bytes(pixels[y * w + x])

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


def render(w, h, background, shapes):
    """shapes: list of (inside(x, y) -> bool, colour); later shapes lie on top."""
    pixels = []
    n = SUPER * SUPER
    for y in range(h):
        for x in range(w):
            acc = [0, 0, 0, 0]
            for sy in range(SUPER):
                for sx in range(SUPER):
                    px = x + (sx + 0.5) / SUPER
                    py = y + (sy + 0.5) / SUPER
                    c = background
                    for inside, colour in shapes:
                        if inside(px, py):
                            c = colour
                    for i in range(4):
                        acc[i] += c[i]
            pixels.append(tuple(round(v / n) for v in acc))
    return pixels


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def rect(x0, y0, x1, y1, r=0):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        if r <= 0:
            return True
        qx = min(max(x, x0 + r), x1 - r)
        qy = min(max(y, y0 + r), y1 - r)
        return (x - qx) ** 2 + (y - qy) ** 2 <= r * r
    return inside


def triangle(ax, ay, bx, by, cx, cy):
    def side(px, py, x0, y0, x1, y1):
        return (px - x1) * (y0 - y1) - (x0 - x1) * (py - y1)

    def inside(x, y):
        d1 = side(x, y, ax, ay, bx, by)
        d2 = side(x, y, bx, by, cx, cy)
        d3 = side(x, y, cx, cy, ax, ay)
        neg = d1 < 0 or d2 < 0 or d3 < 0
        pos = d1 > 0 or d2 > 0 or d3 > 0
        return not (neg and pos)
    return inside


def hill(base, height, phase, width):
    return lambda x, y: y >= base - height * (0.5 + 0.5 * math.cos((x - phase) / width))


def journal():
    shapes = [
        (circle(390, 60, 70), SAGE_DEEP),
        (rect(92, 46, 388, 222, 14), TRACK),
        (rect(98, 52, 238, 214, 10), PAPER),
        (rect(242, 52, 382, 214, 10), PAPER),
    ]
    for i in range(6):
        y = 82 + i * 22
        shapes.append((rect(116, y, 220 - (i % 3) * 18, y + 4, 2), TOPBAR))
        shapes.append((rect(260, y, 364 - ((i + 1) % 3) * 22, y + 4, 2), TOPBAR))
    shapes += [
        (rect(306, 150, 312, 226, 3), INK),
        (triangle(306, 226, 312, 226, 309, 238), INK),
        (circle(70, 200, 26), SAGE_DEEP),
    ]
    return render(W, H, CREAM, shapes)


def tea():
    steam = []
    for k in range(3):
        cx = 200 + k * 40
        steam.append((lambda x, y, cx=cx: 40 <= y <= 110 and abs(x - (cx + 8 * math.sin(y / 11.0))) <= 3.5, PAPER))
    shapes = [
        (circle(96, 70, 40), TOPBAR),
        (hill(251, 40, 0, 90), SAGE_DEEP),
        (rect(160, 120, 320, 210, 30), ACCENT),
        (rect(160, 120, 320, 140, 0), ACCENT),
        (lambda x, y: 18 ** 2 <= (x - 322) ** 2 + (y - 160) ** 2 <= 30 ** 2 and x > 318, ACCENT),
        (rect(130, 206, 350, 222, 8), TRACK),
    ] + steam
    return render(W, H, SAGE, shapes)


def walks():
    shapes = [
        (circle(380, 64, 34), PAPER),
        (hill(251, 110, 60, 70), SAGE_DEEP),
        (hill(251, 70, 300, 60), SAGE),
        (lambda x, y: y > 150 and abs(x - (240 + 60 * math.sin(y / 30.0))) <= 4 + (y - 150) / 12.0, TOPBAR),
    ]
    for (x, base, size) in ((70, 210, 60), (120, 200, 46), (400, 215, 66), (350, 205, 40)):
        shapes.append((triangle(x - size / 2.4, base, x + size / 2.4, base, x, base - size), PINE))
        shapes.append((rect(x - 4, base, x + 4, base + 14), INK))
    return render(W, H, SAND, shapes)


def choices():
    size = 40
    clear = (0, 0, 0, 0)
    shapes = [
        (circle(20, 20, 19), PAPER),
        (lambda x, y: 15 ** 2 <= (x - 20) ** 2 + (y - 20) ** 2 <= 19 ** 2, INK),
        (rect(18, 17, 22, 30, 1), INK),
        (circle(20, 12, 2.6), INK),
    ]
    return size, render(size, size, clear, shapes)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "src/Quietbrook.Game/Resources/textures/ads"
    os.makedirs(out, exist_ok=True)
    for name, draw in (("journal", journal), ("tea", tea), ("walks", walks)):
        write_png(os.path.join(out, name + ".png"), W, H, draw())
    size, pixels = choices()
    write_png(os.path.join(out, "choices.png"), size, size, pixels)


if __name__ == "__main__":
    main()
