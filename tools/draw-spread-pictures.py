#!/usr/bin/env python3
"""Draws the built-in cross-promotion pictures (the default promoted app's icon and covers).

Shapes are signed distances with a one-pixel soft edge. Run from the repository root:
python3 tools/draw-spread-pictures.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from sdfpng import cover, png as write_png  # noqa: E402

OUT = os.path.join("assets", "tarnix", "spread")


def png(path, w, h, pixels):
    write_png(path, pixels)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(4))


def over(dst, src, a):
    return mix(dst, (src[0], src[1], src[2], 255), a)


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def balls(px, x, y, scale, ox, oy):
    for i, (bx, by, br, col) in enumerate(((0.30, 0.62, 0.17, (255, 90, 80)), (0.55, 0.55, 0.14, (255, 210, 70)), (0.76, 0.66, 0.11, (90, 190, 255)))):
        d = math.hypot(x - (ox + bx * scale), y - (oy + by * scale)) - br * scale
        px = over(px, col, cover(d))
        hd = math.hypot(x - (ox + (bx - br * 0.35) * scale), y - (oy + (by - br * 0.35) * scale)) - br * 0.28 * scale
        px = over(px, (255, 255, 255), cover(hd) * 0.55)
    return px


def icon(path, top, bottom):
    n = 128
    rows = []
    for y in range(n):
        row = []
        for x in range(n):
            px = (0, 0, 0, 0)
            d = rounded_box(x + 0.5, y + 0.5, 64, 64, 60, 60, 26)
            px = over(px, tuple(int(v) for v in mix(top + (255,), bottom + (255,), y / n)[:3]), cover(d))
            if d < 0:
                px = balls(px, x + 0.5, y + 0.5, 128, 0, -6)
            row.append(tuple(int(round(c)) for c in px))
        rows.append(row)
    png(path, n, n, rows)


def banner(path, sky, ground):
    w, h = 512, 256
    rows = []
    for y in range(h):
        row = []
        for x in range(w):
            px = mix(sky[0] + (255,), sky[1] + (255,), y / h)
            hill = h * 0.72 + math.sin(x / 60.0) * 14 + math.sin(x / 23.0 + 1) * 5
            px = over(px, ground, cover(hill - (y + 0.5)))
            px = balls(px, x + 0.5, y + 0.5, 256, 128, -40)
            row.append(tuple(int(round(c)) for c in px))
        rows.append(row)
    png(path, w, h, rows)


os.makedirs(OUT, exist_ok=True)
icon(os.path.join(OUT, "rollers-icon.png"), (120, 80, 230), (60, 40, 150))
banner(os.path.join(OUT, "rollers-cover-en.png"), ((110, 170, 255), (200, 230, 255)), (70, 170, 90))
banner(os.path.join(OUT, "rollers-cover-zh.png"), ((255, 150, 110), (255, 220, 170)), (200, 120, 60))
