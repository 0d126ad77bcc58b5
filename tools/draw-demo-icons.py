#!/usr/bin/env python3
"""Draws the framework demo's icons (currencies, shop items, categories) as 128x128 PNGs.

Shapes are signed distances with a one-pixel soft edge, so the icons stay smooth when scaled.
Run from the repository root: python3 tools/draw-demo-icons.py
"""
import math
import os
import struct
import zlib

N = 128
OUT = os.path.join("assets", "tarnix-demo")


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def cover(d):
    """Coverage of a pixel at signed distance d (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def box(x, y, cx, cy, hw, hh, r=0.0):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def star(x, y, cx, cy, r_out, r_in, points=5):
    ang = math.atan2(y - cy, x - cx) + math.pi / 2
    seg = 2 * math.pi / points
    a = (ang % seg) - seg / 2
    t = abs(a) / (seg / 2)
    edge = r_in + (r_out - r_in) * (1 - t) ** 1.6
    return math.hypot(x - cx, y - cy) - edge


def draw(layers):
    """layers: list of (distance function, colour function (x, y) -> (r, g, b, a))."""
    rows = []
    for j in range(N):
        row = []
        for i in range(N):
            x, y = i + 0.5, j + 0.5
            r = g = b = a = 0.0
            for dist, colour in layers:
                c = cover(dist(x, y))
                if c <= 0:
                    continue
                cr, cg, cb, ca = colour(x, y)
                ca *= c
                # Porter-Duff "over", premultiplied.
                r, g, b = cr * ca + r * (1 - ca), cg * ca + g * (1 - ca), cb * ca + b * (1 - ca)
                a = ca + a * (1 - ca)
            if a > 0:
                px = (round(255 * r / a), round(255 * g / a), round(255 * b / a), round(255 * a))
            else:
                px = (0, 0, 0, 0)
            row.append(px)
        rows.append(row)
    return rows


def flat(r, g, b, a=1.0):
    return lambda x, y: (r, g, b, a)


def shaded(base, light=0.35, cx=0.38, cy=0.32):
    """A sphere-like shade: lighter toward the upper left."""
    def f(x, y):
        d = math.hypot(x / N - cx, y / N - cy) / 0.75
        k = max(0.0, 1.0 - d)
        return tuple(min(1.0, c + light * k * k) * (0.75 + 0.25 * (1 - d)) for c in base) + (1.0,)
    return f


def coin():
    return draw([
        (lambda x, y: circle(x, y, 64, 64, 58), flat(0.72, 0.45, 0.05)),
        (lambda x, y: circle(x, y, 64, 62, 52), shaded((1.0, 0.78, 0.18))),
        (lambda x, y: abs(circle(x, y, 64, 62, 40)) - 2.5, flat(0.85, 0.58, 0.08, 0.9)),
        (lambda x, y: star(x, y, 64, 63, 28, 12), flat(1.0, 0.95, 0.65)),
    ])


def key():
    gold = shaded((1.0, 0.76, 0.2), light=0.3)
    def shape(x, y):
        ring = abs(circle(x, y, 40, 44, 24)) - 8
        shaft = box(x, y, 78, 70, 30, 7, 3)
        # Rotate the shaft and teeth by 45 degrees around the ring's centre.
        c, s = math.cos(math.radians(-45)), math.sin(math.radians(-45))
        dx, dy = x - 40, y - 44
        rx, ry = 40 + dx * c - dy * s, 44 + dx * s + dy * c
        shaft = box(rx, ry, 92, 44, 36, 7, 3)
        tooth1 = box(rx, ry, 108, 58, 6, 12, 2)
        tooth2 = box(rx, ry, 90, 56, 5, 9, 2)
        return min(ring, shaft, tooth1, tooth2)
    return draw([
        (lambda x, y: shape(x, y) - 3, flat(0.55, 0.34, 0.04)),
        (shape, gold),
    ])


def ball(colour):
    return draw([
        (lambda x, y: circle(x, y, 64, 66, 54), flat(0, 0, 0, 0.25)),
        (lambda x, y: circle(x, y, 64, 62, 52), shaded(colour, light=0.55)),
        (lambda x, y: circle(x, y, 46, 42, 11), flat(1, 1, 1, 0.55)),
    ])


def trail(colour, dotted=False):
    layers = []
    for k in range(4):
        cy = 30 + k * 22
        w = 46 - k * 7
        if dotted:
            layers.append((lambda x, y, cy=cy, k=k: circle(x, y, 40 + k * 16, cy, 10 - k), flat(*colour, 1.0 - 0.18 * k)))
        else:
            layers.append((lambda x, y, cy=cy, w=w: box(x, y, 64, cy, w, 7, 7), flat(*colour, 1.0 - 0.2 * k)))
    layers.append((lambda x, y: circle(x, y, 100, 30, 16), shaded((1, 1, 1), light=0.1)))
    return draw(layers)


def magnet():
    red = flat(0.9, 0.2, 0.25)
    def arc(x, y):
        outer = circle(x, y, 64, 58, 44)
        inner = circle(x, y, 64, 58, 20)
        band = max(outer, -inner)
        return max(band, y - 58)  # upper half only (y grows downward)
    legs = lambda x, y: min(box(x, y, 32, 80, 12, 22), box(x, y, 96, 80, 12, 22))
    tips = lambda x, y: min(box(x, y, 32, 102, 12, 8), box(x, y, 96, 102, 12, 8))
    return draw([
        (lambda x, y: min(arc(x, y), legs(x, y)), red),
        (tips, flat(0.85, 0.88, 0.92)),
    ])


def category_balls():
    return ball((0.35, 0.55, 0.95))


def category_trails():
    return trail((0.55, 0.9, 1.0))


def main():
    os.makedirs(OUT, exist_ok=True)
    icons = {
        "coin.png": coin(),
        "key.png": key(),
        "ball-red.png": ball((0.92, 0.22, 0.25)),
        "ball-blue.png": ball((0.25, 0.5, 0.95)),
        "ball-gold.png": ball((1.0, 0.75, 0.15)),
        "trail-spark.png": trail((1.0, 0.85, 0.3)),
        "trail-bubbles.png": trail((0.5, 0.85, 1.0), dotted=True),
        "power-magnet.png": magnet(),
        "category-balls.png": category_balls(),
        "category-trails.png": category_trails(),
    }
    for name, pixels in icons.items():
        png(os.path.join(OUT, name), pixels)
        print("wrote", os.path.join(OUT, name))


if __name__ == "__main__":
    main()
