"""Small helpers that write the scenery pictures as plain SVG (no bitmaps, no scripts, no links).

Coordinates are pixels of the viewBox, 100 px to one world unit, y pointing down as in SVG.
"""
import math
import random

PX = 100  # pixels per world unit


def f(v):
    """Compact number text."""
    r = round(v, 1)
    return str(int(r)) if r == int(r) else str(r)


class Svg:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.defs = []
        self.body = []
        self._ids = 0

    def uid(self, base):
        self._ids += 1
        return f"{base}{self._ids}"

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1):
        """Linear gradient (object bounding box); stops = [(offset, colour, opacity?)]."""
        gid = self.uid("g")
        s = "".join(
            f'<stop offset="{o}" stop-color="{c}"' + (f' stop-opacity="{a}"' if a != 1 else "") + "/>"
            for o, c, *rest in stops for a in [rest[0] if rest else 1])
        self.defs.append(f'<linearGradient id="{gid}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}">{s}</linearGradient>')
        return f"url(#{gid})"

    def rad(self, stops):
        gid = self.uid("r")
        s = "".join(
            f'<stop offset="{o}" stop-color="{c}"' + (f' stop-opacity="{a}"' if a != 1 else "") + "/>"
            for o, c, *rest in stops for a in [rest[0] if rest else 1])
        self.defs.append(f'<radialGradient id="{gid}">{s}</radialGradient>')
        return f"url(#{gid})"

    def add(self, s):
        self.body.append(s)

    def rect(self, x, y, w, h, fill, rx=0, extra=""):
        r = f' rx="{f(rx)}"' if rx else ""
        self.add(f'<rect x="{f(x)}" y="{f(y)}" width="{f(w)}" height="{f(h)}"{r} fill="{fill}"{extra}/>')

    def circle(self, cx, cy, r, fill, extra=""):
        self.add(f'<circle cx="{f(cx)}" cy="{f(cy)}" r="{f(r)}" fill="{fill}"{extra}/>')

    def ellipse(self, cx, cy, rx, ry, fill, extra=""):
        self.add(f'<ellipse cx="{f(cx)}" cy="{f(cy)}" rx="{f(rx)}" ry="{f(ry)}" fill="{fill}"{extra}/>')

    def path(self, d, fill, extra=""):
        self.add(f'<path d="{d}" fill="{fill}"{extra}/>')

    def poly(self, pts, fill, extra=""):
        self.add(f'<polygon points="{" ".join(f(x) + "," + f(y) for x, y in pts)}" fill="{fill}"{extra}/>')

    def group(self, inner, attrs):
        self.add(f"<g {attrs}>" + "".join(inner) + "</g>")

    def text(self):
        d = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {self.w} {self.h}" '
                f'width="{self.w}" height="{self.h}">{d}' + "\n".join(self.body) + "</svg>\n")


def ridge(w, base, top, amp, bumps, seed, h, smooth=True, period=False):
    """Closed path of a soft ridge line across the width, filled down to the picture's bottom."""
    rnd = random.Random(seed)
    n = bumps * 2
    pts = []
    for i in range(n + 1):
        x = w * i / n
        y = top + (amp * (0.35 + 0.65 * rnd.random()) if i % 2 == 0 else -amp * (0.2 + 0.8 * rnd.random()))
        pts.append((x, y))
    if period:
        pts[-1] = (w, pts[0][1])
    d = f"M0 {f(h)} L0 {f(pts[0][1])}"
    for i in range(1, len(pts)):
        x0, y0 = pts[i - 1]
        x1, y1 = pts[i]
        mx = (x0 + x1) / 2
        d += f" C{f(mx)} {f(y0)} {f(mx)} {f(y1)} {f(x1)} {f(y1)}" if smooth else f" L{f(x1)} {f(y1)}"
    d += f" L{f(w)} {f(h)} Z"
    return d


def cloud(s, cx, cy, size, fill, extra=""):
    parts = [(0, 0, 0.5), (-0.45, 0.12, 0.36), (0.45, 0.14, 0.34), (-0.2, -0.18, 0.34), (0.22, -0.12, 0.3)]
    inner = [f'<circle cx="{f(cx + dx * size)}" cy="{f(cy + dy * size)}" r="{f(r * size)}"/>' for dx, dy, r in parts]
    inner.append(f'<rect x="{f(cx - 0.8 * size)}" y="{f(cy)}" width="{f(1.6 * size)}" height="{f(0.48 * size)}" rx="{f(0.24 * size)}"/>')
    s.group(inner, f'fill="{fill}"{extra}')


def star_path(cx, cy, r, points=4, inner=0.38):
    d = ""
    for i in range(points * 2):
        a = math.pi * i / points - math.pi / 2
        rr = r if i % 2 == 0 else r * inner
        d += ("M" if i == 0 else "L") + f"{f(cx + rr * math.cos(a))} {f(cy + rr * math.sin(a))} "
    return d + "Z"


def scatter(seed, count, w, h, margin, min_gap):
    """Points spread over the picture, kept off its edges so that stacked copies meet without seams."""
    rnd = random.Random(seed)
    pts = []
    tries = 0
    while len(pts) < count and tries < count * 60:
        tries += 1
        x, y = rnd.uniform(margin, w - margin), rnd.uniform(margin, h - margin)
        if all((x - a) ** 2 + (y - b) ** 2 >= min_gap ** 2 for a, b, *_ in pts):
            pts.append((x, y, rnd.random()))
    return pts
