#!/usr/bin/env python3
"""Draws the game's icon (a bow with a nocked arrow on the game's sky) as PNGs of the usual sizes.

The pictures are computed from a few shapes, supersampled for smooth edges, and written with zlib only, so the
script runs on a bare Python. Run it from the repository root: python3 packaging/make-icons.py
"""
import math
import struct
import sys
import zlib
from pathlib import Path

SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
SUPERSAMPLE = 4

SKY_TOP = (0x7C, 0xC4, 0xF0)
SKY_BOTTOM = (0xC9, 0xEC, 0xFF)
OUTLINE = (0x2B, 0x32, 0x50)
WOOD = (0xB8, 0x6B, 0x2E)
STRING = (0xF4, 0xF1, 0xE8)
SHAFT = (0x8A, 0x5A, 0x2B)
HEAD = (0x9A, 0xA3, 0xB5)
FLETCH = (0xE8, 0x45, 0x45)


def rounded_square(x, y, radius):
    """Inside test of the icon's rounded square (unit coordinates 0..1)."""
    cx = min(max(x, radius), 1 - radius)
    cy = min(max(y, radius), 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def segment_distance(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


def triangle(px, py, a, b, c):
    def side(p, q, r):
        return (p[0] - r[0]) * (q[1] - r[1]) - (q[0] - r[0]) * (p[1] - r[1])
    d1, d2, d3 = side((px, py), a, b), side((px, py), b, c), side((px, py), c, a)
    negative = d1 < 0 or d2 < 0 or d3 < 0
    positive = d1 > 0 or d2 > 0 or d3 > 0
    return not (negative and positive)


# The bow: an arc about a centre left of the picture, its string a chord; the arrow points up-right.
BOW_CENTRE = (0.30, 0.70)
BOW_RADIUS = 0.46
BOW_FROM, BOW_TO = math.radians(-95), math.radians(5)
BOW_WIDTH = 0.055
STRING_A = (BOW_CENTRE[0] + BOW_RADIUS * math.cos(BOW_FROM), BOW_CENTRE[1] + BOW_RADIUS * math.sin(BOW_FROM))
STRING_B = (BOW_CENTRE[0] + BOW_RADIUS * math.cos(BOW_TO), BOW_CENTRE[1] + BOW_RADIUS * math.sin(BOW_TO))
ARROW_TAIL = (0.22, 0.78)
ARROW_TIP = (0.80, 0.20)


def arrow_frame():
    dx, dy = ARROW_TIP[0] - ARROW_TAIL[0], ARROW_TIP[1] - ARROW_TAIL[1]
    length = math.hypot(dx, dy)
    return dx / length, dy / length


def colour_at(x, y):
    """The colour of one sample (unit coordinates, y down), or None outside the icon."""
    if not rounded_square(x, y, 0.2):
        return None
    t = y
    colour = tuple(int(SKY_TOP[i] + (SKY_BOTTOM[i] - SKY_TOP[i]) * t) for i in range(3))

    # Sun in the top right corner.
    if math.hypot(x - 0.80, y - 0.22) < 0.12:
        colour = (0xFF, 0xE0, 0x7A)

    ux, uy = arrow_frame()
    nx, ny = -uy, ux

    # Bow string (thin), under the arrow.
    if segment_distance(x, y, *STRING_A, *STRING_B) < 0.012:
        colour = STRING

    # Bow limb: an arc band with an outline.
    r = math.hypot(x - BOW_CENTRE[0], y - BOW_CENTRE[1])
    angle = math.atan2(y - BOW_CENTRE[1], x - BOW_CENTRE[0])
    if BOW_FROM - 0.05 <= angle <= BOW_TO + 0.05:
        band = abs(r - BOW_RADIUS)
        if band < BOW_WIDTH / 2 + 0.018:
            colour = OUTLINE
        if band < BOW_WIDTH / 2 and BOW_FROM <= angle <= BOW_TO:
            colour = WOOD

    # Arrow shaft with outline.
    head_base = (ARROW_TIP[0] - ux * 0.14, ARROW_TIP[1] - uy * 0.14)
    shaft = segment_distance(x, y, *ARROW_TAIL, *head_base)
    if shaft < 0.034:
        colour = OUTLINE
    if shaft < 0.018:
        colour = SHAFT

    # Fletching: two red vanes near the tail.
    for side in (1, -1):
        a = (ARROW_TAIL[0] + ux * 0.02, ARROW_TAIL[1] + uy * 0.02)
        b = (ARROW_TAIL[0] + ux * 0.17, ARROW_TAIL[1] + uy * 0.17)
        c = (ARROW_TAIL[0] + ux * 0.05 + side * nx * 0.09, ARROW_TAIL[1] + uy * 0.05 + side * ny * 0.09)
        if triangle(x, y, a, b, c):
            colour = FLETCH

    # Head: a triangle with an outline.
    def head(grow):
        tip = (ARROW_TIP[0] + ux * grow, ARROW_TIP[1] + uy * grow)
        left = (head_base[0] + nx * (0.075 + grow) - ux * grow, head_base[1] + ny * (0.075 + grow) - uy * grow)
        right = (head_base[0] - nx * (0.075 + grow) - ux * grow, head_base[1] - ny * (0.075 + grow) - uy * grow)
        return triangle(x, y, tip, left, right)
    if head(0.022):
        colour = OUTLINE
    if head(0.0):
        colour = HEAD

    # Outer outline of the rounded square.
    if not rounded_square((x - 0.025) / 0.95, (y - 0.025) / 0.95, 0.19):
        colour = OUTLINE
    return colour


def render(size):
    rows = []
    n = SUPERSAMPLE
    for py in range(size):
        row = bytearray([0])  # filter type: none
        for px in range(size):
            r = g = b = a = 0
            for sy in range(n):
                for sx in range(n):
                    c = colour_at((px + (sx + 0.5) / n) / size, (py + (sy + 0.5) / n) / size)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            if a:
                row += bytes((r // a, g // a, b // a, 255 * a // (n * n)))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    out = Path(sys.argv[1] if len(sys.argv) > 1 else "content/icons")
    out.mkdir(parents=True, exist_ok=True)
    for size in SIZES:
        (out / f"fletch-{size}.png").write_bytes(png(size, render(size)))
        print(f"{out}/fletch-{size}.png")


if __name__ == "__main__":
    main()
