#!/usr/bin/env python3
"""Draws the game scene's small icons (white on transparent, tinted in the scene) as PNG files.

    python3 tools/draw_icons.py src/Quietbrook.Game/Resources/textures

Each icon is sampled 4x4 per pixel for smooth edges. Standard library only.
"""
import math
import struct
import sys
import zlib

SIZE = 128
SUPER = 4


def png(path, alpha_rows):
    raw = bytearray()
    for row in alpha_rows:
        raw.append(0)
        for a in row:
            raw += bytes((255, 255, 255, a))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


def render(inside):
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            hits = 0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    px = x + (sx + 0.5) / SUPER
                    py = y + (sy + 0.5) / SUPER
                    if inside(px, py):
                        hits += 1
            row.append(round(255 * hits / (SUPER * SUPER)))
        rows.append(row)
    return rows


def gear(x, y):
    cx = cy = SIZE / 2
    dx, dy = x - cx, y - cy
    r = math.hypot(dx, dy)
    if r < 17:
        return False
    if r <= 38:
        return True
    if r > 54:
        return False
    # Eight rounded teeth around the ring.
    angle = math.atan2(dy, dx)
    step = 2 * math.pi / 8
    nearest = round(angle / step) * step
    off = abs(math.sin(angle - nearest)) * r
    return off < 9


def in_poly(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def speaker(x, y):
    if 16 <= x <= 40 and 48 <= y <= 80:
        return True
    return in_poly(x, y, [(38, 48), (66, 22), (66, 106), (38, 80)])


def arc(x, y, cx, cy, radius, thickness, half_angle):
    r = math.hypot(x - cx, y - cy)
    if abs(r - radius) > thickness / 2:
        return False
    return abs(math.atan2(y - cy, x - cx)) <= half_angle


def sound_on(x, y):
    return speaker(x, y) or arc(x, y, 62, 64, 24, 9, 0.8) or arc(x, y, 62, 64, 44, 9, 0.85)


def segment_distance(x, y, ax, ay, bx, by):
    vx, vy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
    return math.hypot(x - (ax + t * vx), y - (ay + t * vy))


def sound_off(x, y):
    if speaker(x, y):
        return True
    return segment_distance(x, y, 80, 46, 112, 82) < 5.5 or segment_distance(x, y, 80, 82, 112, 46) < 5.5


def note(x, y):
    # Two eighth notes joined by a beam: tilted oval heads, upright stems, a slanted beam.
    for hx, hy in ((34, 92), (86, 82)):
        dx, dy = x - hx, y - hy
        c, s = math.cos(-0.45), math.sin(-0.45)
        u, v = dx * c - dy * s, dx * s + dy * c
        if (u / 15) ** 2 + (v / 10.5) ** 2 <= 1:
            return True
    if 42 <= x <= 50 and 30 <= y <= 90:
        return True
    if 94 <= x <= 102 and 20 <= y <= 80:
        return True
    return in_poly(x, y, [(42, 28), (102, 18), (102, 34), (42, 44)])


def music_on(x, y):
    return note(x, y)


def music_off(x, y):
    # The note with a slash through it, kept apart from the note by a thin gap.
    d = segment_distance(x, y, 18, 18, 110, 110)
    if d < 5.5:
        return True
    return note(x, y) and d > 11


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "."
    shapes = (("gear", gear), ("sound_on", sound_on), ("sound_off", sound_off), ("music_on", music_on), ("music_off", music_off))
    for name, shape in shapes:
        png(f"{out}/{name}.png", render(shape))


if __name__ == "__main__":
    main()
