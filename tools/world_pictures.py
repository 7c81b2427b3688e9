#!/usr/bin/env python3
"""Draws the world pictures of the step row for the worlds added after the first three:
content/sprites/world-orchard.png, world-ember.png and world-starlight.png (128 x 128, a round
badge on a transparent ground, in the flat style of the meadow, river and glacier pictures).
Only the standard library is used.

    python3 tools/world_pictures.py
"""
import math
import os
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SIZE = 128
SAMPLES = 3  # per axis, for smooth edges


def write_png(path, pixels):
    raw = b"".join(b"\x00" + bytes(v for p in pixels[y * SIZE:(y + 1) * SIZE] for v in p) for y in range(SIZE))
    chunk = lambda tag, data: struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def mix(a, b, t):
    t = min(1.0, max(0.0, t))
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def render(scene):
    """scene(x, y) -> rgb or None, with x, y in 0..1 from the top-left; the badge is the circle."""
    pixels = []
    for py in range(SIZE):
        for px in range(SIZE):
            acc, cover = [0.0, 0.0, 0.0], 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = (px + (sx + 0.5) / SAMPLES) / SIZE
                    y = (py + (sy + 0.5) / SAMPLES) / SIZE
                    if (x - 0.5) ** 2 + (y - 0.5) ** 2 > 0.49 ** 2:
                        continue
                    c = scene(x, y)
                    acc = [acc[i] + c[i] for i in range(3)]
                    cover += 1
            if cover == 0:
                pixels.append((0, 0, 0, 0))
            else:
                pixels.append(tuple(int(round(v / cover)) for v in acc) + (int(round(255 * cover / SAMPLES ** 2)),))
    return pixels


def orchard(x, y):
    sky = mix((250, 214, 140), (255, 240, 200), y / 0.6)
    if y > 0.62:  # rows of a ploughed field
        band = int((y - 0.62) * 30) % 2
        return mix((92, 140, 60), (70, 118, 48), band)
    for cx, cy, r in ((0.28, 0.47, 0.13), (0.52, 0.42, 0.16), (0.76, 0.48, 0.12)):
        if abs(x - cx) < 0.025 and cy < y < 0.64:
            return (110, 72, 40)
        if (x - cx) ** 2 + (y - cy) ** 2 < r * r:
            for ax, ay in ((-0.05, -0.03), (0.04, 0.02), (0.0, 0.06), (0.06, -0.05)):
                if (x - cx - ax * r / 0.13) ** 2 + (y - cy - ay * r / 0.13) ** 2 < (0.022 * r / 0.13) ** 2:
                    return (214, 52, 40)
            return mix((70, 150, 62), (52, 118, 50), (y - cy + r) / (2 * r))
    return sky


def ember(x, y):
    sky = mix((92, 30, 40), (230, 110, 60), y / 0.7)
    peak_x, peak_y = 0.5, 0.3
    half = 0.38 * (y - peak_y) / 0.7 + 0.06
    if y > peak_y and abs(x - peak_x) < half:
        if y < peak_y + 0.08 and abs(x - peak_x) < 0.05:
            return (255, 170, 40)  # glow of the crater
        lava = abs(x - peak_x - 0.04 * math.sin(y * 20)) < 0.025 and y < 0.8
        if lava:
            return (255, 120, 30)
        return mix((70, 40, 40), (40, 24, 26), 1 if x > peak_x else 0.3)
    if y > 0.86:
        return (40, 24, 26)
    for cx, cy in ((0.44, 0.22), (0.56, 0.16), (0.48, 0.1)):  # smoke
        if (x - cx) ** 2 + (y - cy) ** 2 < 0.045 ** 2:
            return (120, 100, 100)
    return sky


def starlight(x, y):
    sky = mix((16, 20, 60), (60, 50, 120), y)
    if (x - 0.66) ** 2 + (y - 0.34) ** 2 < 0.14 ** 2 and (x - 0.72) ** 2 + (y - 0.3) ** 2 > 0.12 ** 2:
        return (250, 236, 160)  # crescent moon
    if y > 0.74 + 0.05 * math.sin(x * 7):
        return (28, 30, 70)
    for sx, sy, r in ((0.25, 0.3, 0.018), (0.38, 0.18, 0.012), (0.2, 0.55, 0.012), (0.45, 0.45, 0.015),
                      (0.8, 0.6, 0.012), (0.32, 0.65, 0.01), (0.55, 0.62, 0.01)):
        d = abs(x - sx) + abs(y - sy)  # four-point stars
        if d < r * 1.6 and (abs(x - sx) < r * 0.35 or abs(y - sy) < r * 0.35):
            return (255, 250, 220)
    return sky


def main():
    for name, scene in (("orchard", orchard), ("ember", ember), ("starlight", starlight)):
        path = os.path.join(ROOT, "content", "sprites", f"world-{name}.png")
        write_png(path, render(scene))
        print(os.path.relpath(path, ROOT))


if __name__ == "__main__":
    main()
