"""Shared pieces of the icon scripts: signed-distance shapes with a one-pixel soft edge, layered
into RGBA pixels and written as PNG with the standard library only, so no imaging package is
needed to redraw the pictures."""
import math
import struct
import zlib


def png(path, pixels):
    h, w = len(pixels), len(pixels[0])
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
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


def draw(w, h, layers):
    """layers: (distance function, colour function (x, y) -> (r, g, b, a)); a negative alpha cuts."""
    rows = []
    for j in range(h):
        row = []
        for i in range(w):
            x, y = i + 0.5, j + 0.5
            r = g = b = a = 0.0
            for dist, colour in layers:
                c = cover(dist(x, y))
                if c <= 0:
                    continue
                cr, cg, cb, ca = colour(x, y)
                ca *= c
                if ca < 0:  # a cut: clears what is under it
                    k = 1 + ca
                    r, g, b, a = r * k, g * k, b * k, a * k
                    continue
                # Porter-Duff "over", premultiplied.
                r, g, b = cr * ca + r * (1 - ca), cg * ca + g * (1 - ca), cb * ca + b * (1 - ca)
                a = ca + a * (1 - ca)
            row.append((round(255 * r / a), round(255 * g / a), round(255 * b / a), round(255 * a)) if a > 0 else (0, 0, 0, 0))
        rows.append(row)
    return rows


def flat(r, g, b, a=1.0):
    return lambda x, y: (r, g, b, a)


def shaded(base, light=0.35, cx=0.38, cy=0.32, n=128):
    """A sphere-like shade: lighter toward (cx, cy), in fractions of an n-pixel picture."""
    def f(x, y):
        d = math.hypot(x / n - cx, y / n - cy) / 0.75
        k = max(0.0, 1.0 - d)
        return tuple(min(1.0, c + light * k * k) * (0.75 + 0.25 * (1 - d)) for c in base) + (1.0,)
    return f


def coin():
    """The gold coin with a star, 128 pixels: the demo's currency and the game's price mark."""
    return draw(128, 128, [
        (lambda x, y: circle(x, y, 64, 64, 58), flat(0.72, 0.45, 0.05)),
        (lambda x, y: circle(x, y, 64, 62, 52), shaded((1.0, 0.78, 0.18))),
        (lambda x, y: abs(circle(x, y, 64, 62, 40)) - 2.5, flat(0.85, 0.58, 0.08, 0.9)),
        (lambda x, y: star(x, y, 64, 63, 28, 12), flat(1.0, 0.95, 0.65)),
    ])
