#!/usr/bin/env python3
"""Draws the boot screen's sprites as PNG files beside this script. Run it again after changing a shape."""
import math
import os
import random
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))


def write_png(name, width, height, pixel):
    """pixel(x, y) gives (r, g, b, a) floats 0..1 with y = 0 at the top row."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b, a = pixel(x + 0.5, y + 0.5)
            rows += bytes((clamp8(r), clamp8(g), clamp8(b), clamp8(a)))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(os.path.join(HERE, name), "wb") as f:
        f.write(png)


def clamp8(v):
    return max(0, min(255, int(round(v * 255))))


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def rounded_box(x, y, w, h, r):
    """Signed distance to a rounded rectangle spanning 0..w, 0..h (negative inside)."""
    qx = abs(x - w / 2) - (w / 2 - r)
    qy = abs(y - h / 2) - (h / 2 - r)
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - r


def coverage(distance):
    return max(0.0, min(1.0, 0.5 - distance))


def over(top, bottom):
    ta = top[3]
    a = ta + bottom[3] * (1 - ta)
    if a <= 0:
        return (0, 0, 0, 0)
    rgb = tuple((top[i] * ta + bottom[i] * bottom[3] * (1 - ta)) / a for i in range(3))
    return rgb + (a,)


def backdrop():
    rng = random.Random(7)
    stars = [(rng.uniform(0, 1280), rng.uniform(0, 720), rng.uniform(0.6, 1.8)) for _ in range(140)]
    glows = [(300, 260, 420, (0.55, 0.12, 0.55)), (1000, 200, 380, (0.15, 0.25, 0.65)), (640, 700, 520, (0.65, 0.35, 0.05))]
    top, bottom = (0.07, 0.03, 0.16), (0.20, 0.05, 0.22)
    cell = {}
    for sx, sy, sr in stars:
        cell.setdefault((int(sx) // 32, int(sy) // 32), []).append((sx, sy, sr))

    def pixel(x, y):
        c = mix(top, bottom, y / 720)
        for gx, gy, gr, gc in glows:
            t = max(0.0, 1 - math.hypot(x - gx, y - gy) / gr)
            c = tuple(ci + gci * t * t * 0.6 for ci, gci in zip(c, gc))
        light = 0.0
        for dx in (-1, 0, 1):
            for dy in (-1, 0, 1):
                for sx, sy, sr in cell.get((int(x) // 32 + dx, int(y) // 32 + dy), ()):
                    light = max(light, coverage(math.hypot(x - sx, y - sy) - sr))
        c = mix(c, (1.0, 0.95, 0.8), light * 0.9)
        return c + (1.0,)

    write_png("Backdrop.png", 1280, 720, pixel)


def bar_frame():
    w, h = 824, 44

    def pixel(x, y):
        d = rounded_box(x, y, w, h, 22)
        body = (0.10, 0.04, 0.14, 0.85 * coverage(d))
        rim = (0.95, 0.75, 0.30, coverage(abs(d + 2) - 1.5))
        return over(rim, body)

    write_png("BarFrame.png", w, h, pixel)


def bar_fill():
    w, h = 800, 28

    def pixel(x, y):
        d = rounded_box(x, y, w, h, 14)
        c = mix((1.0, 0.88, 0.35), (0.95, 0.45, 0.05), y / h)
        shine = 0.35 * max(0.0, 1 - abs(y - 7) / 5)
        c = mix(c, (1, 1, 1), shine)
        return c + (coverage(d),)

    write_png("BarFill.png", w, h, pixel)


def coin():
    s = 56
    c0 = s / 2

    def star(x, y, r_out, r_in):
        angle = math.atan2(y, x)
        k = (angle + math.pi / 2) % (2 * math.pi / 5) / (2 * math.pi / 5)
        edge = r_in + (r_out - r_in) * abs(1 - 2 * k)
        return math.hypot(x, y) - edge

    def pixel(x, y):
        d = math.hypot(x - c0, y - c0) - 25
        body = mix((1.0, 0.90, 0.45), (0.85, 0.50, 0.05), y / s) + (coverage(d),)
        rim = (0.65, 0.32, 0.02, coverage(abs(d + 3) - 1.2))
        mark = (1.0, 0.97, 0.75, coverage(star(x - c0, y - c0, 14, 6.5)))
        return over(mark, over(rim, body))

    write_png("Coin.png", s, s, pixel)


def panel(name, w, h, radius, fill, rim_colour):
    def pixel(x, y):
        d = rounded_box(x, y, w, h, radius)
        body = mix(fill[:3], tuple(v * 0.6 for v in fill[:3]), y / h) + (fill[3] * coverage(d),)
        rim = rim_colour + (coverage(abs(d + 2.5) - 1.5),)
        return over(rim, body)

    write_png(name, w, h, pixel)


if __name__ == "__main__":
    backdrop()
    bar_frame()
    bar_fill()
    coin()
    panel("BannerCell.png", 640, 96, 24, (0.35, 0.08, 0.40, 0.9), (0.95, 0.75, 0.30))
    panel("MessagePanel.png", 760, 140, 28, (0.12, 0.04, 0.16, 0.95), (0.90, 0.30, 0.45))
    panel("ServiceButton.png", 150, 56, 28, (0.80, 0.20, 0.45, 1.0), (1.0, 0.85, 0.45))
