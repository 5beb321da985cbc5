#!/usr/bin/env python3
"""Paints the game's icon (a gate over a road, a runner on each lane) as PNGs of the sizes the systems ask
for: 256x256 for the window, 16 to 128 beside this script for the Windows icon, the macOS icon set and the
Linux icon theme (the build packs them; see packaging/README.md).

The PNGs are kept in the repository; run this again only to change the picture:
    python3 packaging/icons/make-icon.py
"""
import os
import struct
import zlib

SIZE = 256
SAMPLES = 4  # per axis, for smooth edges


def inside_rounded(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r and x0 <= x <= x1 and y0 <= y <= y1


def inside_circle(x, y, cx, cy, r):
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def colour_at(x, y):
    """The colour at a point of the 256x256 picture, or None outside the rounded square."""
    if not inside_rounded(x, y, 8, 8, 248, 248, 48):
        return None
    # Sky fading to a paler horizon.
    t = y / SIZE
    colour = (int(70 + 90 * t), int(150 + 70 * t), 240)
    # The road, narrowing to the horizon, with a dashed middle line.
    half = 30 + (y - 96) * 0.55
    if y >= 96 and abs(x - 128) <= half:
        colour = (196, 202, 214)
        if abs(x - 128) <= 2 + (y - 96) * 0.02 and int((y - 96) / 14) % 2 == 0:
            colour = (250, 250, 250)
    # The gate: two posts and a blue panel across the road.
    if 60 <= y <= 112 and 44 <= x <= 212:
        colour = (40, 110, 230) if 66 <= y <= 106 and 50 <= x <= 206 else (245, 245, 250)
        # A white "x2" mark: two crossed bars and a small 2 made of strokes.
        u, v = x - 108, y - 86
        if abs(u - v) <= 4 and abs(u) <= 14 or abs(u + v) <= 4 and abs(u) <= 14:
            colour = (255, 255, 255)
        if 134 <= x <= 158 and 72 <= y <= 100:
            px, py = x - 134, y - 72
            top = 0 <= py <= 5
            right = 19 <= px <= 24 and py <= 14
            middle = 12 <= py <= 17
            left = 0 <= px <= 5 and py >= 14
            bottom = 23 <= py <= 28
            if top or right or middle or left or bottom:
                colour = (255, 255, 255)
    if 60 <= y <= 200 and (44 <= x <= 54 or 202 <= x <= 212):
        colour = (245, 245, 250)
    # Two runners, one on each lane: a body and a head.
    for cx, body in ((92, (255, 170, 40)), (164, (235, 60, 110))):
        if inside_rounded(x, y, cx - 17, 160, cx + 17, 220, 16):
            colour = body
        if inside_circle(x, y, cx, 146, 15):
            colour = body
        if inside_circle(x, y, cx + 5, 143, 4):
            colour = (30, 30, 40)
    return colour


def render(size):
    """The picture drawn at size x size: each pixel averages samples of the 256x256 design."""
    scale = SIZE / size
    samples = min(16, SAMPLES * SIZE // size)
    rows = []
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            r = g = b = a = 0
            for sy in range(samples):
                for sx in range(samples):
                    c = colour_at((px + (sx + 0.5) / samples) * scale, (py + (sy + 0.5) / samples) * scale)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = samples * samples
            row += bytes((r // a, g // a, b // a, 255 * a // n) if a else (0, 0, 0, 0))
        rows.append(bytes(row))
    return b"".join(rows)


def chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def write(path, size):
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(render(size), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as out:
        out.write(png)


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    repo = os.path.dirname(os.path.dirname(here))
    write(os.path.join(repo, "src", "DuoGates.Engine.Raylib", "Assets", "Icons", "duogates.png"), SIZE)
    for size in (16, 32, 48, 128):
        write(os.path.join(here, f"duogates-{size}.png"), size)


if __name__ == "__main__":
    main()
