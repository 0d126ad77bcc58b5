#!/usr/bin/env python3
"""Draws the game's interface icons and title logo as PNGs in assets/game/ui/icons.

The glyphs (gear, music, sound, video, lock, their "off" forms) are white on transparent so the
interface tints them with the theme; the coin and the logo carry their own colours. Shapes are
signed distances with a one-pixel soft edge, as in draw-demo-icons.py, so they stay smooth when
scaled. Run from the repository root: python3 tools/draw-ui-icons.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from sdfpng import box, circle, coin, draw, flat, png, shaded  # noqa: E402

OUT = os.path.join("assets", "game", "ui", "icons")


def segment(x, y, ax, ay, bx, by, r):
    px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
    t = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * t, py - dy * t) - r


def triangle(x, y, pts):
    """Signed distance to a convex triangle (pts counter-clockwise in screen space or not)."""
    d = min(segment(x, y, *pts[i], *pts[(i + 1) % 3], 0) for i in range(3))
    s = [((pts[(i + 1) % 3][0] - pts[i][0]) * (y - pts[i][1]) - (pts[(i + 1) % 3][1] - pts[i][1]) * (x - pts[i][0])) for i in range(3)]
    inside = all(v >= 0 for v in s) or all(v <= 0 for v in s)
    return -d if inside else d


WHITE = lambda x, y: (1.0, 1.0, 1.0, 1.0)
CUT = lambda x, y: (0.0, 0.0, 0.0, -1.0)


def slash():
    """The "off" stroke, with a cut beside it so it reads over the glyph."""
    return [
        (lambda x, y: segment(x, y, 24, 22, 104, 106, 11), CUT),
        (lambda x, y: segment(x, y, 24, 22, 104, 106, 6), WHITE),
    ]


def gear():
    def shape(x, y):
        dx, dy = x - 64, y - 64
        ang, rad = math.atan2(dy, dx), math.hypot(dx, dy)
        teeth = 8
        seg = 2 * math.pi / teeth
        a = abs((ang % seg) - seg / 2)  # 0 at a tooth's middle
        edge = 50 if a < seg * 0.22 else 38
        return rad - edge
    return draw(128, 128, [(shape, WHITE), (lambda x, y: circle(x, y, 64, 64, 17), CUT)])


def music(off=False):
    layers = [
        (lambda x, y: circle(x, y, 42, 92, 15), WHITE),
        (lambda x, y: circle(x, y, 90, 82, 15), WHITE),
        (lambda x, y: box(x, y, 54, 58, 4, 36), WHITE),
        (lambda x, y: box(x, y, 102, 48, 4, 36), WHITE),
        (lambda x, y: min(segment(x, y, 54, 26, 102, 16, 6), segment(x, y, 54, 40, 102, 30, 4)), WHITE),
    ]
    return draw(128, 128, layers + (slash() if off else []))


def sound(off=False):
    body = lambda x, y: min(box(x, y, 32, 64, 12, 16, 3), triangle(x, y, [(30, 64), (66, 26), (66, 102)]))
    layers = [(body, WHITE)]

    def wave(r):
        return lambda x, y: max(abs(circle(x, y, 60, 64, r)) - 4.5, 76 - x, abs(y - 64) - r * 0.72)
    if not off:
        layers += [(wave(28), WHITE), (wave(46), WHITE)]
    else:
        layers += [(lambda x, y: min(segment(x, y, 82, 48, 110, 80, 5), segment(x, y, 82, 80, 110, 48, 5)), WHITE)]
    return draw(128, 128, layers)


def video():
    return draw(128, 128, [
        (lambda x, y: box(x, y, 56, 64, 40, 30, 9), WHITE),
        (lambda x, y: triangle(x, y, [(94, 64), (120, 40), (120, 88)]), WHITE),
        (lambda x, y: triangle(x, y, [(46, 48), (46, 80), (72, 64)]), CUT),
    ])


def lock():
    return draw(128, 128, [
        (lambda x, y: max(abs(circle(x, y, 64, 52, 24)) - 8, y - 60), WHITE),
        (lambda x, y: box(x, y, 40, 62, 8, 6), WHITE),
        (lambda x, y: box(x, y, 88, 62, 8, 6), WHITE),
        (lambda x, y: box(x, y, 64, 84, 38, 28, 8), WHITE),
        (lambda x, y: min(circle(x, y, 64, 78, 8), box(x, y, 64, 92, 3.5, 10)), CUT),
    ])


def logo():
    """The title mark: a ball in flight over three columns of the course, with its trail."""
    w, h = 256, 192
    cols = [(40, 132, (0.93, 0.47, 0.38)), (108, 112, (0.96, 0.56, 0.42)), (176, 140, (0.90, 0.42, 0.36))]
    layers = []
    for cx, top, c in cols:
        layers.append((lambda x, y, cx=cx, top=top: box(x, y, cx + 20, (top + h + 20) / 2, 30, (h + 20 - top) / 2, 5), flat(*c)))
        layers.append((lambda x, y, cx=cx, top=top: box(x, y, cx + 20, top + 5, 30, 5, 4), flat(1.0, 0.78, 0.66)))
    for k in range(5):
        layers.append((lambda x, y, k=k: circle(x, y, 70 + k * 18, 78 - k * 9 + k * k * 1.2, 5 + k * 2.2), flat(1.0, 1.0, 1.0, 0.15 + 0.12 * k)))
    layers.append((lambda x, y: circle(x, y, 176, 56, 26), flat(0.10, 0.10, 0.18, 0.35)))
    layers.append((lambda x, y: circle(x, y, 174, 52, 25), shaded((0.97, 0.97, 1.0), light=0.2, cx=0.64, cy=0.22, n=256)))
    layers.append((lambda x, y: circle(x, y, 166, 44, 7), flat(1, 1, 1, 0.8)))
    return draw(w, h, layers)


def main():
    os.makedirs(OUT, exist_ok=True)
    icons = {
        "gear.png": gear(),
        "music.png": music(),
        "music-off.png": music(off=True),
        "sound.png": sound(),
        "sound-off.png": sound(off=True),
        "video.png": video(),
        "lock.png": lock(),
        "coin.png": coin(),
        "logo.png": logo(),
    }
    for name, pixels in icons.items():
        png(os.path.join(OUT, name), pixels)
        print("wrote", os.path.join(OUT, name))


if __name__ == "__main__":
    main()
