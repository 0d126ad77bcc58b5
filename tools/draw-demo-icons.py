#!/usr/bin/env python3
"""Draws the framework demo's icons (currencies, shop items, categories) as 128x128 PNGs.

Shapes are signed distances with a one-pixel soft edge, so the icons stay smooth when scaled.
Run from the repository root: python3 tools/draw-demo-icons.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from sdfpng import box, circle, coin, flat, png, shaded, star  # noqa: E402
from sdfpng import draw as draw_sized  # noqa: E402

N = 128
OUT = os.path.join("assets", "tarnix-demo")


def draw(layers):
    return draw_sized(N, N, layers)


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
