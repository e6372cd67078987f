"""Writes every background and table picture of the game.

Run from the repository root:  python3 src/Game/Scenes/Main/Scenery/Art/generate_scenery.py
The output is committed; the sizes here must match SceneryCatalogue.cs (100 px to one unit).
"""
import math
import os
import random

from svgkit import Svg, ridge, cloud, star_path, scatter, f

ROOT = os.path.join("src", "Game", "Resources", "Sprites")
W = 1000            # every background layer is 10 units wide
SKY_H, HIGH_H, FAR_H, MID_H, FLOOR_H = 2300, 1000, 1700, 1500, 1200
SKY_W = 20          # the sky's width in its picture; stretched to 10 units
FLOOR_LIP = 30      # the floor's walking line sits 0.3 units below the tile's top edge


def save(folder, name, svg):
    path = os.path.join(ROOT, folder, name + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as fh:
        fh.write(svg.text())


# ---------------------------------------------------------------- shared pieces

def sky(camera, stops):
    """Opaque near the horizon, fading at the top into the camera's clear colour.

    A pure vertical gradient: drawn 20 px wide and stretched sideways by its sprite, so it costs
    the texture atlas a sliver instead of a page.
    """
    s = Svg(SKY_W, SKY_H)
    g = s.lin([(0, camera, 0), (0.12, camera)] + stops)
    s.rect(0, 0, SKY_W, SKY_H, g)
    return s


def tile_clouds(seed, fill, count=5, opacity=0.9):
    s = Svg(W, HIGH_H)
    for x, y, r in scatter(seed, count, W, HIGH_H, 130, 260):
        cloud(s, x, y, 70 + 60 * r, fill, f' opacity="{opacity}"')
    return s


def tile_stars(seed, colours, count=40, big=6):
    s = Svg(W, HIGH_H)
    rnd = random.Random(seed)
    for i, (x, y, r) in enumerate(scatter(seed, count, W, HIGH_H, 20, 60)):
        c = colours[i % len(colours)]
        if i < big:
            s.path(star_path(x, y, 14 + 10 * r), c)
        else:
            s.circle(x, y, 2 + 3 * r, c, f' opacity="{f(0.5 + 0.5 * rnd.random())}"')
    return s


def floor_tile(top, body, deep, lip=None, deco=None):
    """A floor tile 10 × 12 units that repeats sideways; deco(svg) adds the theme's marks."""
    s = Svg(W, FLOOR_H)
    s.rect(0, 0, W, FLOOR_H, s.lin([(0, body), (0.35, deep), (1, deep)]))
    s.rect(0, 0, W, 70, top)
    if lip:
        s.rect(0, 62, W, 14, lip)
    if deco:
        deco(s)
    return s


def stand_svg(w, h):
    return Svg(w, h)


# ---------------------------------------------------------------- themes

def kitchen():
    n = "bg_kitchen"
    save("Backgrounds/" + n, "sky", sky("#BFE8FF", [(0.55, "#E4F5FF"), (0.8, "#FFF6E8"), (1, "#FFF1DC")]))
    h = Svg(W, HIGH_H)  # steam puffs and soap bubbles
    for i, (x, y, r) in enumerate(scatter(11, 12, W, HIGH_H, 60, 150)):
        if i % 3 == 0:
            cloud(h, x, y, 45 + 25 * r, "#FFFFFF", ' opacity="0.75"')
        else:
            h.circle(x, y, 14 + 18 * r, "#FFFFFF", ' opacity="0.35" stroke="#FFFFFF" stroke-width="3"')
            h.circle(x - 6, y - 6, 4 + 3 * r, "#FFFFFF", ' opacity="0.9"')
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # tiled wall with a window and shelves
    far.rect(0, 380, W, FAR_H - 380, "#FFF4E2")
    for x in range(0, W, 100):
        for y in range(380, FAR_H, 100):
            far.rect(x + 4, y + 4, 92, 92, "#E9F6F1" if (x // 100 + y // 100) % 2 else "#F4FBF8", 10)
    far.rect(330, 440, 340, 300, "#FFFFFF", 24)
    far.rect(350, 460, 300, 260, far.lin([(0, "#9FDBFF"), (1, "#DFF4FF")]), 14)
    cloud(far, 450, 560, 55, "#FFFFFF")
    far.rect(495, 460, 10, 260, "#FFFFFF")
    far.rect(350, 585, 300, 10, "#FFFFFF")
    for sx in (60, 720):
        far.rect(sx, 560, 220, 16, "#D9A877", 6)
        for i, c in enumerate(("#FF9F9F", "#FFD58A", "#9ED9A0")):
            far.rect(sx + 20 + i * 68, 490, 50, 70, c, 12)
            far.rect(sx + 26 + i * 68, 480, 38, 16, "#C98E5B", 5)
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # counter with pots
    mid.rect(0, 260, W, MID_H - 260, "#F6D9B6")
    mid.rect(0, 230, W, 50, "#FFFFFF", 12)
    for x in range(0, W, 250):
        mid.rect(x + 20, 300, 210, 240, "#FBE6CC", 18)
        mid.rect(x + 110, 400, 30, 10, "#C99A6A", 5)
    mid.ellipse(180, 170, 120, 70, "#FF8C8C")
    mid.rect(60, 150, 240, 80, "#FF8C8C", 30)
    mid.rect(150, 110, 60, 30, "#E06E6E", 12)
    mid.rect(700, 120, 160, 110, "#8EC5FF", 24)
    mid.rect(680, 110, 200, 24, "#6FAEF0", 12)
    mid.rect(560, 150, 50, 80, "#FFFFFF", 14)
    mid.circle(585, 140, 22, "#9ED9A0")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        for x in range(0, W, 100):
            for y in range(70, 500, 100):
                if (x // 100 + y // 100) % 2 == 0:
                    s.rect(x, y, 100, 100, "#E7D4C0")
    save("Tables/" + n, "floor", floor_tile("#FFFFFF", "#F7EBDD", "#EAD7C2", "#E3CDB3", deco))
    st = stand_svg(300, 140)  # butcher-block stool
    st.rect(30, 60, 24, 80, "#B9824F", 8)
    st.rect(246, 60, 24, 80, "#B9824F", 8)
    st.rect(50, 110, 200, 14, "#A8733F", 6)
    st.rect(0, 10, 300, 56, st.lin([(0, "#F0C38E"), (1, "#D99B5E")]), 14)
    for x in range(40, 300, 55):
        st.rect(x, 14, 6, 48, "#E2AC72", 3)
    save("Tables/" + n, "stand", st)


def sakura():
    n = "bg_sakura"
    save("Backgrounds/" + n, "sky", sky("#FFE4EE", [(0.5, "#FFEFF4"), (0.8, "#FFF8F0"), (1, "#FFFDF6")]))
    h = Svg(W, HIGH_H)  # drifting petals
    for x, y, r in scatter(22, 26, W, HIGH_H, 30, 120):
        h.ellipse(x, y, 14 + 6 * r, 8 + 3 * r, "#FFB7CE" if r > 0.4 else "#FFD3E1",
                  f' transform="rotate({int(r * 180)} {f(x)} {f(y)})"')
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # a snow-capped mountain behind soft hills
    far.path("M150 900 L500 330 L850 900 Z", "#B8C4E8")
    far.path("M395 500 L500 330 L605 500 L560 470 L530 505 L490 465 L450 510 Z", "#FFFFFF")
    far.path(ridge(W, 0, 760, 60, 3, 5, FAR_H), "#CBE7C2")
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # cherry trees on a grassy bank
    mid.path(ridge(W, 0, 330, 40, 4, 7, MID_H), "#A9DB98")
    for cx, top, sz in ((130, 120, 1.0), (470, 60, 1.2), (840, 130, 0.95)):
        mid.path(f"M{cx - 16 * sz} 420 L{cx - 9 * sz} {top + 110 * sz} L{cx + 9 * sz} {top + 110 * sz} L{cx + 16 * sz} 420 Z", "#9A6B55")
        for dx, dy, r, c in ((0, 0, 95, "#FFC5D7"), (-80, 40, 70, "#FFB2C9"), (80, 45, 72, "#FFB2C9"),
                             (-40, -50, 60, "#FFD9E5"), (45, -45, 58, "#FFD9E5")):
            mid.circle(cx + dx * sz, top + 80 * sz + dy * sz, r * sz, c)
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        rnd = random.Random(3)
        for i in range(30):
            x, y = rnd.uniform(20, 980), rnd.uniform(90, 420)
            s.ellipse(x, y, 12, 7, "#FFC5D7", f' transform="rotate({rnd.randint(0, 180)} {f(x)} {f(y)})"')
    save("Tables/" + n, "floor", floor_tile("#B5E3A1", "#9FD58C", "#86C576", "#8FCB7C", deco))
    st = stand_svg(300, 130)  # red lacquer low table
    st.rect(40, 50, 26, 80, "#B23A3A", 6)
    st.rect(234, 50, 26, 80, "#B23A3A", 6)
    st.rect(0, 20, 300, 40, st.lin([(0, "#E85A5A"), (1, "#C94444")]), 10)
    st.rect(0, 14, 300, 14, "#F57C7C", 7)
    st.rect(120, 30, 60, 20, "#F2C46B", 6)
    save("Tables/" + n, "stand", st)


def beach():
    n = "bg_beach"
    save("Backgrounds/" + n, "sky", sky("#FFC99A", [(0.45, "#FFB49A"), (0.62, "#FF9EAE"), (0.75, "#FFC98A"), (1, "#FFE3A8")]))
    save("Backgrounds/" + n, "high", tile_clouds(31, "#FFE3D0", 4, 0.8))
    far = Svg(W, FAR_H)  # setting sun over the sea
    far.circle(500, 620, 210, far.lin([(0, "#FFF3B0"), (1, "#FFB36B")]))
    far.rect(0, 620, W, FAR_H - 620, far.lin([(0, "#6FC3D9"), (0.3, "#4FA3C8"), (1, "#3A86B5")]))
    for i, y in enumerate(range(650, 900, 40)):
        far.rect(500 - 160 + i * 20, y, 320 - i * 40, 8, "#FFE29A", 4, ' opacity="0.8"')
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # sand bank with palm trees
    mid.path(ridge(W, 0, 380, 20, 2, 9, MID_H), "#F7D9A0")
    mid.path("M0 400 Q250 360 500 395 T1000 390 L1000 420 L0 420 Z", "#FFFFFF", ' opacity="0.6"')
    for bx, lean in ((110, 1), (880, -1)):
        mid.path(f"M{bx} 400 Q{bx + lean * 40} 250 {bx + lean * 90} 110 L{bx + lean * 110} 115 Q{bx + lean * 62} 255 {bx + 26} 400 Z", "#B07A4F")
        tx, ty = bx + lean * 100, 110
        for ang in (-160, -120, -60, -20, 200):
            a = math.radians(ang)
            ex, ey = tx + 150 * math.cos(a), ty + 90 * math.sin(a) + 40
            mid.path(f"M{f(tx)} {f(ty)} Q{f((tx + ex) / 2)} {f(ty - 60)} {f(ex)} {f(ey)} Q{f((tx + ex) / 2)} {f(ty - 10)} {f(tx)} {f(ty)} Z", "#4FAF6A")
        mid.circle(tx, ty + 10, 14, "#7A5233")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        rnd = random.Random(5)
        for i in range(16):
            x, y = rnd.uniform(30, 970), rnd.uniform(100, 440)
            if i % 4 == 0:
                s.path(star_path(x, y, 16, 5, 0.45), "#FF9C8A")
            else:
                s.circle(x, y, 5, "#E8C283")
    save("Tables/" + n, "floor", floor_tile("#FBE4B4", "#F5D597", "#EBC47F", "#F0CC8A", deco))
    st = stand_svg(320, 130)  # striped beach towel over a driftwood crate
    st.rect(20, 30, 280, 100, "#C9955F", 10)
    for y in (55, 90):
        st.rect(20, y, 280, 6, "#A87642")
    st.rect(0, 10, 320, 34, "#FFFFFF", 10)
    for i, x in enumerate(range(0, 320, 40)):
        if i % 2 == 0:
            st.rect(x, 10, 40, 34, "#4FB3E8")
    st.rect(0, 40, 30, 50, "#4FB3E8", 8)
    save("Tables/" + n, "stand", st)


def night_city():
    n = "bg_night_city"
    save("Backgrounds/" + n, "sky", sky("#2B2F5C", [(0.5, "#3A3F78"), (0.8, "#5B5A9A"), (1, "#7A6FB0")]))
    save("Backgrounds/" + n, "high", tile_stars(41, ["#FFFFFF", "#FFF2B3", "#CFE0FF"], 34, 5))
    for layer, top, seed, body, lit, hgt in (("far", 0, 4, "#464C8A", "#8E97D6", FAR_H), ("mid", 0, 8, "#2E3268", "#FFE08A", MID_H)):
        s = Svg(W, hgt)
        rnd = random.Random(seed)
        x = -20
        base = 520 if layer == "far" else 420
        while x < W:
            bw = rnd.randint(90, 170)
            bh = rnd.randint(180, 420) if layer == "far" else rnd.randint(120, 300)
            y0 = base - bh
            s.rect(x, y0, bw, hgt - y0, body, 6)
            if rnd.random() < 0.3:
                s.rect(x + bw / 2 - 4, y0 - 50, 8, 50, body)
                s.circle(x + bw / 2, y0 - 52, 7, "#FF7A8A")
            for wy in range(int(y0) + 24, base + 260, 44):
                for wx in range(int(x) + 16, int(x + bw) - 20, 34):
                    if rnd.random() < 0.55:
                        s.rect(wx, wy, 18, 24, lit, 3, f' opacity="{f(0.55 + 0.45 * rnd.random())}"')
            x += bw + rnd.randint(4, 18)
        save("Backgrounds/" + n, layer, s)

    def deco(s):
        for x in range(0, W, 250):
            s.rect(x + 40, 200, 170, 12, "#FFD66B", 6, ' opacity="0.7"')
    save("Tables/" + n, "floor", floor_tile("#7C7FA8", "#5A5D85", "#464970", "#6B6E98", deco))
    st = stand_svg(300, 150)  # rooftop air-conditioner box with a neon strip
    st.rect(0, 0, 300, 150, st.lin([(0, "#C5CAE6"), (1, "#9CA2C8")]), 16)
    st.circle(105, 80, 48, "#8087B5")
    st.circle(105, 80, 38, "#A9AFD6")
    for a in range(0, 180, 45):
        st.add(f'<rect x="100" y="44" width="10" height="72" rx="5" fill="#7A80B0" transform="rotate({a} 105 80)"/>')
    for y in (40, 70, 100):
        st.rect(185, y, 90, 12, "#8087B5", 6)
    st.rect(0, 0, 300, 12, "#FF7AD9", 6)
    save("Tables/" + n, "stand", st)


def bamboo():
    n = "bg_bamboo"
    save("Backgrounds/" + n, "sky", sky("#D8F2D0", [(0.5, "#E6F7DE"), (1, "#F6FCEB")]))
    h = Svg(W, HIGH_H)  # tall stalks that stack seamlessly, with leaves
    for x, c, wdt in ((70, "#A8D69A", 34), (300, "#B7DFA8", 28), (640, "#A8D69A", 36), (905, "#B7DFA8", 30)):
        h.rect(x, 0, wdt, HIGH_H, c)
        for y in (180, 520, 860):
            h.rect(x - 3, y, wdt + 6, 9, "#8CC27E", 4)
        for y, side in ((300, 1), (640, -1)):
            h.path(f"M{x + wdt / 2} {y} q{side * 70} -30 {side * 120} 10 q{-side * 70} 0 {-side * 120} -10 Z", "#8CC27E")
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # misty grove
    for x in range(10, W, 70):
        far.rect(x, 0, 22, FAR_H, "#C3E4B7")
        for y in range(60, 800, 170):
            far.rect(x - 2, y + (x % 50), 26, 7, "#B1DAA4", 3)
    # Mist over the grove, thickest at the top so the stalks melt into the sky.
    far.rect(0, 0, W, FAR_H, far.lin([(0, "#D8F2D0"), (0.25, "#DDF4D5", 0.6), (1, "#E6F7DE", 0.2)]))
    far.path(ridge(W, 0, 700, 50, 3, 12, FAR_H), "#BFE1AE")
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)
    mid.path(ridge(W, 0, 340, 30, 4, 13, MID_H), "#8FC97E")
    for x in (30, 210, 760, 930):
        mid.rect(x, 0, 44, 360, "#6FB35E")
        for y in (60, 220):
            mid.rect(x - 4, y, 52, 12, "#5A9C4B", 5)
        mid.path(f"M{x + 22} 140 q80 -40 140 0 q-80 10 -140 0 Z", "#5A9C4B")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        rnd = random.Random(8)
        for i in range(40):
            x, y = rnd.uniform(10, 990), rnd.uniform(80, 460)
            s.circle(x, y, rnd.uniform(4, 10), "#6FAE5E", ' opacity="0.6"')
    save("Tables/" + n, "floor", floor_tile("#9BD383", "#7FBF6A", "#6AA857", "#76B862", deco))
    st = stand_svg(300, 140)  # tree stump with rings
    st.path("M20 140 L35 30 L265 30 L280 140 Z", st.lin([(0, "#B5835A"), (1, "#8E6040")]))
    st.path("M30 140 l-30 0 l30 -30 Z M270 140 l30 0 l-30 -30 Z", "#8E6040")
    st.ellipse(150, 30, 118, 26, "#F1D2A4")
    for r in (90, 60, 30):
        st.ellipse(150, 30, r, r * 0.22, "none", ' stroke="#D1A978" stroke-width="4"')
    for x in (80, 150, 220):
        st.rect(x, 60, 6, 70, "#7D5236", 3)
    save("Tables/" + n, "stand", st)


def golden_temple():
    n = "bg_golden_temple"
    save("Backgrounds/" + n, "sky", sky("#FFF1C2", [(0.55, "#FFF6D6"), (1, "#FFFBEA")]))
    save("Backgrounds/" + n, "high", tile_clouds(61, "#FFFFFF", 5, 0.85))
    far = Svg(W, FAR_H)  # golden pagoda on a hill
    far.path(ridge(W, 0, 760, 40, 2, 21, FAR_H), "#F5E0A8")
    cx = 500
    for i, (wd, y) in enumerate(((360, 700), (300, 560), (240, 430), (180, 310))):
        far.rect(cx - wd / 2 + 30, y, wd - 60, 140 if i == 0 else 130, "#E64F3C")
        far.path(f"M{cx - wd / 2 - 30} {y + 10} Q{cx} {y - 60} {cx + wd / 2 + 30} {y + 10} L{cx + wd / 2} {y + 30} L{cx - wd / 2} {y + 30} Z", "#F2B733")
    far.rect(cx - 6, 150, 12, 170, "#F2B733")
    for y in range(170, 300, 30):
        far.circle(cx, y, 16, "#F2B733")
    far.rect(cx - 40, 770, 80, 70, "#7A2A20", 8)
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # stone lanterns and hedges
    mid.path(ridge(W, 0, 360, 20, 5, 22, MID_H), "#E8D29A")
    for x in (120, 880):
        mid.rect(x - 16, 200, 32, 170, "#C9C1B0")
        mid.rect(x - 50, 150, 100, 60, "#D9D2C2", 8)
        mid.rect(x - 26, 166, 52, 30, "#FFE38A", 6)
        mid.path(f"M{x - 70} 155 L{x} 100 L{x + 70} 155 Z", "#BDB4A0")
    for x in range(250, 800, 110):
        mid.ellipse(x, 360, 70, 40, "#9BC98A")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        for x in range(0, W, 200):
            for row, y in enumerate(range(70, 600, 120)):
                s.rect(x + (100 if row % 2 else 0) + 4, y + 4, 192, 112, "#E4DCCB", 12)
    save("Tables/" + n, "floor", floor_tile("#F1EBDD", "#D8CFBB", "#C5BBA5", "#CFC6B2", deco))
    st = stand_svg(300, 150)  # stone pedestal with a gold band
    st.rect(10, 110, 280, 40, "#CFC7B6", 10)
    st.rect(40, 40, 220, 80, st.lin([(0, "#E8E1D3"), (1, "#C8BFAC")], 0, 0, 1, 0))
    st.rect(40, 64, 220, 16, "#F2B733")
    st.rect(0, 10, 300, 40, "#E8E1D3", 10)
    st.rect(0, 10, 300, 10, "#F2B733", 5)
    save("Tables/" + n, "stand", st)


def fireworks():
    n = "bg_fireworks"
    save("Backgrounds/" + n, "sky", sky("#1E2A55", [(0.55, "#2A3A6E"), (1, "#46508A")]))
    h = Svg(W, HIGH_H)  # bursts of fireworks
    cols = ["#FF8FB8", "#FFE27A", "#8FE3FF", "#B79CFF", "#9CFFB5"]
    for i, (x, y, r) in enumerate(scatter(71, 5, W, HIGH_H, 190, 360)):
        c = cols[i % len(cols)]
        rad = 90 + 60 * r
        rays = "".join(
            f'<line x1="{f(x + 0.25 * rad * math.cos(a))}" y1="{f(y + 0.25 * rad * math.sin(a))}" x2="{f(x + rad * math.cos(a))}" y2="{f(y + rad * math.sin(a))}"/>'
            for k in range(16) for a in [2 * math.pi * k / 16])
        h.group([rays], f'stroke="{c}" stroke-width="7" stroke-linecap="round"')
        for k in range(16):
            a = 2 * math.pi * (k + 0.5) / 16
            h.circle(x + rad * 0.8 * math.cos(a), y + rad * 0.8 * math.sin(a), 5, "#FFFFFF")
        h.circle(x, y, 10, "#FFFFFF")
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # town across the river
    far.path(ridge(W, 0, 560, 30, 6, 33, FAR_H, smooth=False), "#2D3563")
    far.rect(0, 640, W, FAR_H - 640, far.lin([(0, "#354584"), (1, "#27336A")]))
    rnd = random.Random(7)
    for i in range(40):
        x = rnd.uniform(0, W)
        far.rect(x, 660 + rnd.uniform(0, 120), rnd.uniform(20, 60), 5, cols[i % 5], 2, ' opacity="0.5"')
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # festival lanterns along the bank
    mid.path("M0 300 Q500 380 1000 300", "none", ' stroke="#151C3F" stroke-width="6"')
    for i, x in enumerate(range(60, W, 110)):
        t = (x - 500) / 500
        y = 300 + 80 * (1 - t * t) - 5
        mid.rect(x - 2, y, 4, 20, "#151C3F")
        mid.ellipse(x, y + 50, 30, 36, "#FF6B6B" if i % 2 else "#FFB347")
        mid.rect(x - 18, y + 16, 36, 8, "#151C3F", 3)
        mid.rect(x - 18, y + 78, 36, 8, "#151C3F", 3)
    mid.rect(0, 440, W, MID_H - 440, "#1A2147")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        for x in range(0, W, 125):
            s.rect(x, 70, 6, 500, "#7A5236")
    save("Tables/" + n, "floor", floor_tile("#B98559", "#9A6B45", "#6E4A31", "#8C5F3C", deco))
    st = stand_svg(300, 140)  # little wooden stage with red-white bunting
    st.rect(20, 30, 260, 110, "#C98D58", 8)
    for x in (20, 140, 260):
        st.rect(x, 30, 20, 110, "#A66E40")
    st.rect(0, 10, 300, 30, "#E0A56E", 8)
    for i, x in enumerate(range(10, 290, 40)):
        st.path(f"M{x} 40 L{x + 40} 40 L{x + 20} 72 Z", "#FF5A5A" if i % 2 == 0 else "#FFFFFF")
    save("Tables/" + n, "stand", st)


def rooftop():
    n = "bg_rooftop"
    save("Backgrounds/" + n, "sky", sky("#CDEFFF", [(0.55, "#E2F6FF"), (1, "#F4FBFF")]))
    save("Backgrounds/" + n, "high", tile_clouds(81, "#FFFFFF", 5, 0.95))
    far = Svg(W, FAR_H)  # day-time skyline
    rnd = random.Random(18)
    x = -10
    while x < W:
        bw, bh = rnd.randint(80, 150), rnd.randint(200, 480)
        c = rnd.choice(["#BFD8F0", "#CFE2F5", "#B4CDEB"])
        far.rect(x, 700 - bh, bw, FAR_H, c, 4)
        for wy in range(700 - bh + 20, 700, 40):
            far.rect(x + 12, wy, bw - 24, 14, "#E8F4FF", 3)
        x += bw + rnd.randint(6, 20)
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # parapet with potted plants and a fence
    mid.rect(0, 330, W, MID_H - 330, "#D8C9B5")
    mid.rect(0, 320, W, 24, "#EDE2D3", 8)
    for x in range(0, W, 50):
        mid.rect(x + 20, 180, 8, 150, "#FFFFFF")
    mid.rect(0, 180, W, 10, "#FFFFFF", 5)
    mid.rect(0, 250, W, 8, "#FFFFFF", 4)
    for x, c in ((100, "#FF9FB2"), (330, "#FFD66B"), (690, "#B69CFF"), (900, "#FF9FB2")):
        mid.path(f"M{x - 55} 240 L{x + 55} 240 L{x + 42} 330 L{x - 42} 330 Z", "#D98B5F")
        mid.circle(x, 205, 60, "#7BC46E")
        for dx, dy in ((-25, -20), (22, -30), (5, 10)):
            mid.circle(x + dx, 205 + dy, 14, c)
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        for x in range(0, W, 200):
            s.rect(x + 10, 80, 180, 180, "#C9E4A8", 20)
    save("Tables/" + n, "floor", floor_tile("#A7DA8C", "#D6CBBB", "#C2B6A4", "#93C97A", deco))
    st = stand_svg(300, 140)  # brick planter box with sprouts
    st.rect(0, 30, 300, 110, "#D9825F", 10)
    for row, y in enumerate(range(40, 140, 33)):
        for x in range(-30 if row % 2 else 0, 300, 60):
            st.rect(max(x + 4, 4), y, min(52, 296 - x), 27, "#E6946F", 4)
    st.rect(0, 18, 300, 24, "#B5634A", 8)
    for x in (25, 275):
        st.path(f"M{x} 20 q-20 -25 -5 -20 q10 5 5 20 Z M{x} 20 q20 -25 5 -20 q-10 5 -5 20 Z", "#6CBF5E")
    save("Tables/" + n, "stand", st)


def starry():
    n = "bg_starry"
    save("Backgrounds/" + n, "sky", sky("#1B1F3B", [(0.5, "#272D57"), (0.85, "#3E3A74"), (1, "#4B4584")]))
    h = tile_stars(91, ["#FFFFFF", "#FFF3C4", "#C9D7FF", "#FFD1F0"], 48, 8)
    h.path("M860 120 L700 260", "none", ' stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"')
    h.circle(860, 120, 8, "#FFFFFF")
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # milky way band over dark hills
    far.path("M-50 600 Q300 200 1050 80 L1050 260 Q350 380 -50 760 Z", far.lin([(0, "#8F86D9", 0.0), (0.5, "#B3A6F0", 0.45), (1, "#8F86D9", 0.0)], 0, 1, 1, 0))
    for x, y, r in scatter(92, 40, W, 600, 10, 30):
        far.circle(x, 150 + y * 0.8 - x * 0.45 + 220, 2 + 2 * r, "#FFFFFF", ' opacity="0.8"')
    far.path(ridge(W, 0, 800, 70, 2, 44, FAR_H), "#262B52")
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # hill with a little tree and fireflies
    mid.path(ridge(W, 0, 350, 45, 3, 45, MID_H), "#1E2344")
    mid.rect(770, 160, 16, 190, "#1E2344")
    mid.circle(778, 150, 70, "#1E2344")
    mid.circle(730, 180, 45, "#1E2344")
    for x, y, r in scatter(46, 10, W, 260, 30, 70):
        mid.circle(x, y + 90, 5, "#F7FF9C", ' opacity="0.85"')
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        rnd = random.Random(9)
        for i in range(20):
            x, y = rnd.uniform(20, 980), rnd.uniform(90, 400)
            s.circle(x, y, 3, "#C9D7FF", ' opacity="0.6"')
    save("Tables/" + n, "floor", floor_tile("#3F5C7A", "#2F4763", "#233650", "#36526F", deco))
    st = stand_svg(320, 120)  # plump cushion on a picnic blanket
    st.rect(0, 90, 320, 30, "#FFFFFF", 6)
    for x in range(0, 320, 40):
        st.rect(x, 90, 20, 30, "#FF8FA3")
    st.path("M30 92 Q10 50 40 22 Q160 -6 280 22 Q310 50 290 92 Z", st.lin([(0, "#B9A6FF"), (1, "#8E7BE0")]))
    st.circle(160, 55, 9, "#6F5CC2")
    for x in (40, 280):
        st.circle(x, 24, 10, "#FFD66B")
    save("Tables/" + n, "stand", st)


def moon_base():
    n = "bg_moon_base"
    save("Backgrounds/" + n, "sky", sky("#0F1430", [(0.6, "#161C42"), (1, "#232A5A")]))
    save("Backgrounds/" + n, "high", tile_stars(101, ["#FFFFFF", "#D9E1FF", "#FFE9B3"], 44, 6))
    far = Svg(W, FAR_H)  # craters and distant ridges
    far.path(ridge(W, 0, 700, 60, 3, 55, FAR_H, smooth=False), "#5A5F82")
    far.rect(0, 760, W, FAR_H - 760, "#6B7096")
    for cx, cy, r in ((200, 820, 60), (640, 880, 90), (880, 800, 40)):
        far.ellipse(cx, cy, r, r * 0.3, "#575C80")
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # domes and an antenna
    mid.path(ridge(W, 0, 360, 20, 4, 56, MID_H), "#9A9EBE")
    for cx, r in ((220, 130), (520, 90)):
        mid.path(f"M{cx - r} 360 A{r} {r} 0 0 1 {cx + r} 360 Z", mid.lin([(0, "#E6F2FF"), (1, "#A9C2E8")]))
        mid.path(f"M{cx - r * 0.6} 330 A{r * 0.6} {r * 0.6} 0 0 1 {cx - r * 0.1} {360 - r * 0.75}", "none", ' stroke="#FFFFFF" stroke-width="10" stroke-linecap="round" opacity="0.7"')
        mid.rect(cx - 18, 320, 36, 40, "#6A7BA8", 6)
    mid.rect(820, 140, 12, 220, "#C5C9E0")
    mid.path("M760 150 Q826 200 892 150 Q826 90 760 150 Z", "#D9DDF0")
    mid.circle(826, 110, 10, "#FF6B8A")
    save("Backgrounds/" + n, "mid", mid)
    acc = Svg(300, 300)  # the earth rising
    acc.circle(150, 150, 140, acc.lin([(0, "#6FC4FF"), (1, "#2E7FD6")]))
    for d in ("M70 90 q40 -30 80 0 q20 30 -20 50 q-40 10 -60 -50 Z", "M170 170 q50 -10 70 30 q-10 40 -60 30 q-30 -20 -10 -60 Z"):
        acc.path(d, "#7CD88A")
    acc.path("M40 140 q60 -20 120 0 M120 230 q60 -15 110 5", "none", ' stroke="#FFFFFF" stroke-width="10" stroke-linecap="round" opacity="0.7"')
    save("Backgrounds/" + n, "accent", acc)

    def deco(s):
        for cx, cy, r in ((120, 160, 50), (430, 300, 80), (760, 140, 40), (880, 380, 60)):
            s.ellipse(cx, cy, r, r * 0.35, "#8A8EAE")
            s.ellipse(cx, cy - r * 0.08, r * 0.8, r * 0.25, "#9FA3C2")
    save("Tables/" + n, "floor", floor_tile("#C3C6DB", "#A9ACC6", "#8D91AE", "#B4B7CF", deco))
    st = stand_svg(320, 130)  # landing pad with lights
    st.path("M30 130 L60 40 L260 40 L290 130 Z", "#8D93B8")
    st.rect(100, 60, 120, 70, "#6E7499", 8)
    st.rect(0, 10, 320, 40, st.lin([(0, "#E1E5F5"), (1, "#B3B9D6")]), 10)
    for x in (30, 110, 210, 290):
        st.circle(x, 30, 8, "#7CFFC4")
    save("Tables/" + n, "stand", st)


def festival():
    n = "bg_festival"
    save("Backgrounds/" + n, "sky", sky("#FFE9C7", [(0.5, "#FFD9B0"), (0.8, "#FFC5A0"), (1, "#FFB49A")]))
    h = Svg(W, HIGH_H)  # strings of paper lanterns
    for row, y0 in enumerate((220, 720)):
        h.path(f"M-10 {y0} Q500 {y0 + 120} 1010 {y0}", "none", ' stroke="#8A5A3C" stroke-width="5"')
        for i, x in enumerate(range(40, W, 90)):
            t = (x - 500) / 510
            y = y0 + 120 * (1 - t * t) * 0.5 + 4
            c = ("#FF6B6B", "#FFFFFF", "#FFB347")[(i + row) % 3]
            h.ellipse(x, y + 36, 24, 30, c)
            h.rect(x - 14, y + 4, 28, 6, "#8A5A3C", 2)
            h.rect(x - 14, y + 64, 28, 6, "#8A5A3C", 2)
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # rooftops of the old street
    for i, x in enumerate(range(-60, W, 220)):
        y = 560 + (i % 2) * 60
        far.rect(x + 20, y, 180, FAR_H, "#E9C9A2")
        far.path(f"M{x - 10} {y + 10} L{x + 110} {y - 70} L{x + 230} {y + 10} Z", "#8C6A5A")
        far.rect(x + 60, y + 60, 100, 60, "#FFE9A8", 6)
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # food stalls with striped awnings
    mid.rect(0, 420, W, MID_H - 420, "#C8A27E")
    for i, x in enumerate(range(0, W, 340)):
        c = ("#FF6B6B", "#4FB3E8", "#FFB347")[i % 3]
        mid.rect(x + 20, 200, 300, 240, "#F4E1C6", 10)
        mid.rect(x + 10, 150, 320, 70, "#FFFFFF", 12)
        for k in range(0, 320, 64):
            mid.rect(x + 10 + k, 150, 32, 70, c)
        mid.path("".join(f"M{x + 10 + k} 220 a16 16 0 0 0 32 0 Z " for k in range(0, 320, 32)), c)
        mid.rect(x + 60, 300, 220, 20, "#A0714F", 6)
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        for x in range(0, W, 125):
            for row, y in enumerate(range(70, 560, 70)):
                s.rect(x + (62 if row % 2 else 0) + 3, y + 3, 119, 64, "#BBA58C", 10)
    save("Tables/" + n, "floor", floor_tile("#D6C3AC", "#C4AE94", "#A8917A", "#B59F86", deco))
    st = stand_svg(280, 150)  # taiko drum on its stand
    st.rect(30, 100, 20, 50, "#6B3F26", 6)
    st.rect(230, 100, 20, 50, "#6B3F26", 6)
    st.path("M20 20 Q0 60 20 110 L260 110 Q280 60 260 20 Z", st.lin([(0, "#D0583F"), (1, "#A33F2D")]))
    st.rect(10, 10, 260, 22, "#F4E4C8", 10)
    st.rect(10, 100, 260, 16, "#F4E4C8", 8)
    for x in range(30, 260, 30):
        st.circle(x, 38, 5, "#2B1A12")
        st.circle(x, 94, 5, "#2B1A12")
    st.circle(140, 66, 20, "#F4E4C8")
    save("Tables/" + n, "stand", st)


def snow():
    n = "bg_snow"
    save("Backgrounds/" + n, "sky", sky("#E8F4FF", [(0.6, "#F0F7FF"), (1, "#FAFCFF")]))
    h = Svg(W, HIGH_H)  # snowflakes
    for i, (x, y, r) in enumerate(scatter(121, 30, W, HIGH_H, 30, 110)):
        if i % 5 == 0:
            arms = "".join(f'<line x1="{f(x)}" y1="{f(y)}" x2="{f(x + 18 * math.cos(a))}" y2="{f(y + 18 * math.sin(a))}"/>'
                           for k in range(6) for a in [math.pi * k / 3])
            h.group([arms], 'stroke="#B8D6F5" stroke-width="4" stroke-linecap="round"')
        else:
            h.circle(x, y, 5 + 6 * r, "#FFFFFF", ' stroke="#BCD6F0" stroke-width="3"')
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # snowy mountains and pines
    far.path(ridge(W, 0, 560, 160, 2, 63, FAR_H, smooth=False), "#C9DDF2")
    far.path(ridge(W, 0, 740, 40, 3, 64, FAR_H), "#F4F9FF")
    for x in range(30, W, 90):
        y = 760 + (x % 3) * 10
        far.poly([(x, y - 120), (x - 40, y), (x + 40, y)], "#8FB8A8")
        far.poly([(x, y - 120), (x - 18, y - 70), (x + 18, y - 70)], "#FFFFFF")
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # cottages with snow on the roofs
    mid.path(ridge(W, 0, 400, 20, 3, 65, MID_H), "#FFFFFF")
    for x, c in ((90, "#E8907A"), (560, "#8FB3E0"), (820, "#F2C46B")):
        mid.rect(x, 230, 170, 180, c, 6)
        mid.path(f"M{x - 30} 240 L{x + 85} 140 L{x + 200} 240 Z", "#7A5A4C")
        mid.path(f"M{x - 34} 244 L{x + 85} 132 L{x + 204} 244 Q{x + 150} 225 {x + 85} 232 Q{x + 20} 225 {x - 34} 244 Z", "#FFFFFF")
        mid.rect(x + 30, 290, 44, 44, "#FFE9A8", 6)
        mid.rect(x + 100, 320, 44, 90, "#6B4A3C", 6)
        mid.rect(x + 130, 150, 24, 60, "#7A5A4C")
    mid.rect(0, 400, W, MID_H - 400, "#F4F9FF")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        rnd = random.Random(12)
        for i in range(14):
            x, y = rnd.uniform(50, 950), rnd.uniform(120, 460)
            s.ellipse(x, y, 60, 10, "#E2EEFA")
    save("Tables/" + n, "floor", floor_tile("#FFFFFF", "#EEF5FD", "#DCE8F6", "#E6F0FB", deco))
    st = stand_svg(320, 130)  # wooden sled
    st.path("M10 118 L300 118 Q322 118 318 96 L312 86", "none", ' stroke="#C4463C" stroke-width="12" stroke-linecap="round"')
    for x in (60, 160, 260):
        st.rect(x - 8, 56, 16, 62, "#C4463C", 4)
    st.rect(10, 14, 300, 50, st.lin([(0, "#E0AE7A"), (1, "#B8834F")]), 12)
    for x in range(40, 300, 60):
        st.rect(x, 14, 6, 50, "#A8733F", 3)
    st.path("M10 14 Q90 -6 160 10 Q230 -6 310 14 Z", "#FFFFFF")
    save("Tables/" + n, "stand", st)


def galaxy():
    n = "bg_galaxy"
    save("Backgrounds/" + n, "sky", sky("#120B2E", [(0.5, "#1E1248"), (0.8, "#35195E"), (1, "#4A2173")]))
    h = tile_stars(131, ["#FFFFFF", "#FFC9F2", "#C9B8FF", "#9FE8FF"], 46, 7)
    h.circle(760, 300, 42, h.lin([(0, "#FFB3D9"), (1, "#B36BD9")]))
    h.ellipse(760, 300, 78, 16, "none", ' stroke="#FFE0F5" stroke-width="6" opacity="0.8" transform="rotate(-18 760 300)"')
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # a spiral galaxy and nebula glow
    far.ellipse(500, 420, 420, 220, far.rad([(0, "#FF9FE0", 0.55), (0.6, "#8A5CFF", 0.25), (1, "#8A5CFF", 0)]))
    for k in range(2):
        far.path(f"M500 420 q{180 - 360 * k} {-130 + 260 * k} {-60 + 120 * k} {-200 + 400 * k} "
                 f"q{-160 + 320 * k} {-30 + 60 * k} {-260 + 520 * k} {60 - 120 * k}", "none",
                 ' stroke="#FFD9F5" stroke-width="26" stroke-linecap="round" opacity="0.45"')
    far.circle(500, 420, 40, "#FFF2FB")
    far.path(ridge(W, 0, 900, 50, 3, 74, FAR_H), "#2A1850")
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # floating crystal islands
    for cx, cy, s in ((160, 180, 1.0), (840, 240, 0.8)):
        mid.path(f"M{cx - 110 * s} {cy} L{cx + 110 * s} {cy} L{cx + 20 * s} {cy + 140 * s} Z", "#4B2E80")
        mid.rect(cx - 110 * s, cy - 18 * s, 220 * s, 26 * s, "#7A5CC2", 12 * s)
        for dx, hh, c in ((-50, 80, "#9FE8FF"), (0, 120, "#C9B8FF"), (45, 70, "#FFB3E6")):
            mid.poly([(cx + (dx - 16) * s, cy - 16 * s), (cx + dx * s, cy - (16 + hh) * s), (cx + (dx + 16) * s, cy - 16 * s)], c)
    mid.path(ridge(W, 0, 440, 40, 4, 75, MID_H), "#24134A")
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        rnd = random.Random(13)
        for i in range(12):
            x, y = rnd.uniform(40, 960), rnd.uniform(110, 420)
            s.poly([(x - 14, y + 10), (x, y - 30), (x + 14, y + 10)], ("#9FE8FF", "#C9B8FF", "#FFB3E6")[i % 3], ' opacity="0.8"')
    save("Tables/" + n, "floor", floor_tile("#6E4FB0", "#4F3487", "#3A2468", "#5E42A0", deco))
    st = stand_svg(300, 150)  # crystal pedestal
    st.poly([(40, 150), (70, 40), (230, 40), (260, 150)], st.lin([(0, "#C9B8FF"), (1, "#7A5CC2")], 0, 0, 1, 1))
    st.poly([(110, 150), (150, 40), (190, 150)], "#E6DDFF", ' opacity="0.6"')
    st.poly([(0, 30), (30, 10), (270, 10), (300, 30), (270, 50), (30, 50)], "#9FE8FF")
    st.poly([(30, 10), (270, 10), (250, 26), (50, 26)], "#E0FAFF")
    save("Tables/" + n, "stand", st)


def penthouse():
    n = "bg_penthouse"
    save("Backgrounds/" + n, "sky", sky("#D9ECFF", [(0.55, "#E6F2FF"), (0.85, "#FFEBDD"), (1, "#FFE0CC")]))
    h = tile_clouds(141, "#FFFFFF", 4, 0.9)  # clouds seen through the tall window's frame
    for x in (0, 490, 980):
        h.rect(x, 0, 20, HIGH_H, "#F4F1EC")
    h.rect(0, 480, W, 14, "#F4F1EC")
    save("Backgrounds/" + n, "high", h)
    far = Svg(W, FAR_H)  # city far below the big window
    rnd = random.Random(28)
    x = -10
    while x < W:
        bw, bh = rnd.randint(40, 90), rnd.randint(60, 220)
        far.rect(x, 560 - bh, bw, FAR_H, rnd.choice(["#B9CDE6", "#C8D8EC", "#AFC4E0"]), 3)
        for wy in range(560 - bh + 12, 600, 26):
            far.rect(x + 8, wy, bw - 16, 8, "#E3EEFA", 2)
        x += bw + rnd.randint(2, 10)
    far.rect(0, 0, W, FAR_H, far.lin([(0, "#FFFFFF", 0), (0.25, "#FFFFFF", 0), (0.36, "#FFFFFF", 0.45), (0.5, "#FFFFFF", 0)]))
    save("Backgrounds/" + n, "far", far)
    mid = Svg(W, MID_H)  # window frame, curtains and a lamp
    for x in (0, 490, 980):
        mid.rect(x, 0, 20, 420, "#F4F1EC")
    mid.rect(0, 400, W, 30, "#F4F1EC")
    mid.rect(0, 430, W, MID_H - 430, "#EADFD2")
    for x0, d in ((0, 1), (W, -1)):
        mid.path(f"M{x0} 0 L{x0 + d * 120} 0 Q{x0 + d * 80} 220 {x0 + d * 130} 430 L{x0} 430 Z", "#FFB9A8")
        mid.path(f"M{x0 + d * 40} 0 Q{x0 + d * 20} 220 {x0 + d * 50} 430", "none", ' stroke="#F29A88" stroke-width="8"')
    mid.rect(760, 200, 10, 230, "#C9A36B")
    mid.path("M710 200 L820 200 L790 130 L740 130 Z", "#FFE9B3")
    mid.ellipse(200, 410, 90, 22, "#7BC46E")
    mid.rect(170, 380, 60, 50, "#FFFFFF", 10)
    save("Backgrounds/" + n, "mid", mid)

    def deco(s):
        for x in range(0, W, 100):
            for row, y in enumerate(range(70, 700, 50)):
                s.rect(x + (50 if row % 2 else 0), y, 98, 46, "#C9955F" if (x // 100 + row) % 2 else "#D5A46E", 3)
        s.ellipse(500, 260, 460, 120, "#B8D8F0", ' opacity="0.85"')
        s.ellipse(500, 260, 400, 90, "none", ' stroke="#FFFFFF" stroke-width="10" opacity="0.7"')
    save("Tables/" + n, "floor", floor_tile("#E2B583", "#C9955F", "#A87642", "#B98553", deco))
    st = stand_svg(320, 130)  # glass coffee table on brass legs
    st.rect(30, 40, 14, 90, "#D6A64F", 6)
    st.rect(276, 40, 14, 90, "#D6A64F", 6)
    st.rect(40, 96, 240, 10, "#D6A64F", 5)
    st.rect(0, 14, 320, 32, "#BFE4F2", 10, ' opacity="0.9"')
    st.rect(0, 14, 320, 8, "#FFFFFF", 4)
    st.rect(20, 24, 120, 6, "#FFFFFF", 3, ' opacity="0.7"')
    save("Tables/" + n, "stand", st)



def sun(name, inner, outer):
    s = Svg(300, 300)
    s.circle(150, 150, 146, s.rad([(0, outer, 0.6), (1, outer, 0)]))
    s.circle(150, 150, 90, inner)
    save("Backgrounds/" + name, "accent", s)


def moon(name, colour):
    s = Svg(300, 300)
    s.circle(150, 150, 146, s.rad([(0, "#FFFFFF", 0.35), (1, "#FFFFFF", 0)]))
    s.circle(150, 150, 86, colour)
    for cx, cy, r in ((120, 130, 16), (175, 180, 22), (160, 105, 10)):
        s.circle(cx, cy, r, "#000000", ' opacity="0.07"')
    save("Backgrounds/" + name, "accent", s)


if __name__ == "__main__":
    for theme in (kitchen, sakura, beach, night_city, bamboo, golden_temple, fireworks, rooftop,
                  starry, moon_base, festival, snow, galaxy, penthouse):
        theme()
    sun("bg_sakura", "#FFF7E0", "#FFE4B3")
    sun("bg_rooftop", "#FFF6C9", "#FFE9A0")
    sun("bg_golden_temple", "#FFE38A", "#FFD15C")
    moon("bg_night_city", "#FFF4CC")
    moon("bg_starry", "#FFFBE6")
    moon("bg_fireworks", "#FFF0C2")
