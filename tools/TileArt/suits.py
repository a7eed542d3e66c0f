"""Characters, dots and bamboos. Each drawing takes the canvas and whether the corner index is shown; with
the index the dots and sticks keep to a slightly smaller area below it."""

import math

import cjk_text
import index_mark
import palette
from palette import BLACK, BLUE, GREEN, RED

FULL_AREA = (8, 10, 120, 160)
INDEXED_AREA = (14, 27, 118, 163)


def character(value, red=False):
    def draw(canvas, indexed):
        numeral_colour = RED if red else BLACK
        canvas.cjk(cjk_text.NUMERALS[value - 1], 64, 54, 60, numeral_colour)
        canvas.cjk(cjk_text.MYRIAD, 64, 121, 70, RED)
        if indexed:
            index_mark.draw(canvas, str(value), RED if red else palette.BLUE)
    return draw


def _area(indexed):
    x0, y0, x1, y1 = INDEXED_AREA if indexed else FULL_AREA
    scale = min((x1 - x0) / (FULL_AREA[2] - FULL_AREA[0]), (y1 - y0) / (FULL_AREA[3] - FULL_AREA[1]))
    return (lambda u, v: (x0 + u * (x1 - x0), y0 + v * (y1 - y0))), scale


def _dot(canvas, x, y, r, colour):
    """A coin: coloured rim, ivory ring, coloured centre with an ivory eye."""
    canvas.circle(x, y, r, colour)
    canvas.circle(x, y, r * 0.80, palette.IVORY)
    canvas.circle(x, y, r * 0.62, colour)
    canvas.circle(x, y, r * 0.30, palette.IVORY)
    canvas.circle(x, y, r * 0.15, palette.darker(colour, 0.2))


def _big_dot(canvas, x, y, r):
    canvas.circle(x, y, r, GREEN)
    canvas.circle(x, y, r * 0.88, palette.IVORY)
    for i in range(12):
        a = 2 * math.pi * i / 12
        canvas.circle(x + math.cos(a) * r * 0.74, y + math.sin(a) * r * 0.74, r * 0.09, BLUE)
    canvas.circle(x, y, r * 0.60, RED)
    canvas.circle(x, y, r * 0.50, palette.IVORY)
    for i in range(8):
        a = 2 * math.pi * (i + 0.5) / 8
        canvas.ellipse(x + math.cos(a) * r * 0.30, y + math.sin(a) * r * 0.30, r * 0.16, r * 0.07, GREEN,
                       math.degrees(a))
    canvas.circle(x, y, r * 0.14, RED)


# Positions (0…1 across and down the dot area), radius in face pixels and colour of every coin.
DOT_LAYOUTS = {
    2: [((0.5, 0.24), 28, GREEN), ((0.5, 0.76), 28, BLUE)],
    3: [((0.2, 0.16), 20, BLUE), ((0.5, 0.5), 20, RED), ((0.8, 0.84), 20, GREEN)],
    4: [((0.27, 0.27), 23, BLUE), ((0.73, 0.27), 23, GREEN), ((0.27, 0.73), 23, GREEN), ((0.73, 0.73), 23, BLUE)],
    5: [((0.22, 0.17), 19, BLUE), ((0.78, 0.17), 19, GREEN), ((0.5, 0.5), 19, RED),
        ((0.22, 0.83), 19, GREEN), ((0.78, 0.83), 19, BLUE)],
    6: [((x, y), 18.5, GREEN if y < 0.3 else RED) for y in (0.14, 0.5, 0.86) for x in (0.27, 0.73)],
    7: [((0.2, 0.1), 15, GREEN), ((0.5, 0.22), 15, GREEN), ((0.8, 0.34), 15, GREEN)]
       + [((x, y), 15, RED) for y in (0.62, 0.88) for x in (0.3, 0.7)],
    8: [((x, y), 15.5, BLUE) for y in (0.11, 0.37, 0.63, 0.89) for x in (0.27, 0.73)],
    9: [((x, y), 16, colour) for y, colour in ((0.14, BLUE), (0.5, RED), (0.86, GREEN)) for x in (0.17, 0.5, 0.83)],
}


def dots(value, red=False):
    def draw(canvas, indexed):
        at, scale = _area(indexed)
        if value == 1:
            x, y = at(0.5, 0.5)
            _big_dot(canvas, x, y, 46 * scale)
        else:
            for (u, v), r, colour in DOT_LAYOUTS[value]:
                x, y = at(u, v)
                _dot(canvas, x, y, r * scale, RED if red else colour)
        if indexed:
            index_mark.draw(canvas, str(value), RED if red else BLUE)
    return draw


def _stick(canvas, x, y, length, width, colour, angle=0.0):
    """A bamboo stick standing at (x, y), turned by angle degrees, with a knot at each end and the middle."""
    a = math.radians(angle)
    ux, uy = math.sin(a), -math.cos(a)
    vx, vy = -uy, ux
    half, w = length / 2, width / 2

    def at(t, s):
        return x + ux * t + vx * s, y + uy * t + vy * s

    canvas.polygon([at(-half, -w), at(half, -w), at(half, w), at(-half, w)], colour)
    canvas.polygon([at(-half, -w * 0.25), at(half, -w * 0.25), at(half, w * 0.05), at(-half, w * 0.05)],
                   palette.lighter(colour, 0.35))
    dark = palette.darker(colour, 0.3)
    for t in (-half, 0.0, half):
        kx, ky = at(t, 0)
        canvas.ellipse(kx, ky, w * 1.18, w * 0.42, colour, angle)
        canvas.line([at(t, -w * 1.05), at(t, w * 1.05)], width * 0.14, dark)


# Centre (0…1 of the stick area), length as a share of the area's height, colour, tilt of every stick.
BAMBOO_LAYOUTS = {
    2: [((0.5, 0.26), 0.42, BLUE, 0), ((0.5, 0.74), 0.42, GREEN, 0)],
    3: [((0.5, 0.26), 0.42, BLUE, 0), ((0.28, 0.74), 0.42, GREEN, 0), ((0.72, 0.74), 0.42, GREEN, 0)],
    4: [((0.28, 0.26), 0.42, BLUE, 0), ((0.72, 0.26), 0.42, GREEN, 0),
        ((0.28, 0.74), 0.42, GREEN, 0), ((0.72, 0.74), 0.42, BLUE, 0)],
    5: [((0.18, 0.26), 0.42, GREEN, 0), ((0.82, 0.26), 0.42, BLUE, 0), ((0.5, 0.5), 0.42, RED, 0),
        ((0.18, 0.74), 0.42, BLUE, 0), ((0.82, 0.74), 0.42, GREEN, 0)],
    6: [((x, y), 0.42, GREEN if y < 0.5 else BLUE, 0) for y in (0.26, 0.74) for x in (0.2, 0.5, 0.8)],
    7: [((0.5, 0.16), 0.29, RED, 0)]
       + [((x, y), 0.29, GREEN, 0) for y in (0.5, 0.84) for x in (0.2, 0.5, 0.8)],
    8: [((0.12, y), 0.42, colour, 0) for y, colour in ((0.26, GREEN), (0.74, BLUE))]
       + [((0.88, y), 0.42, colour, 0) for y, colour in ((0.26, GREEN), (0.74, BLUE))]
       + [((0.36, 0.26), 0.42, GREEN, 18), ((0.64, 0.26), 0.42, GREEN, -18),
          ((0.36, 0.74), 0.42, BLUE, -18), ((0.64, 0.74), 0.42, BLUE, 18)],
    9: [((x, y), 0.29, colour, 0) for y in (0.16, 0.5, 0.84) for x, colour in ((0.2, GREEN), (0.5, RED), (0.8, BLUE))],
}


def _bird(canvas, at, scale):
    """The one of bamboos: a bird with a fanned tail, standing on a short stick."""
    p, s = at, scale
    tx, ty = p(0.56, 0.58)
    for angle, colour in ((-35, BLUE), (-10, GREEN), (15, RED), (40, GREEN), (65, BLUE)):
        a = math.radians(angle)
        ex, ey = tx + math.cos(a) * 44 * s, ty + math.sin(a) * 44 * s
        canvas.ellipse((tx + ex) / 2, (ty + ey) / 2, 22 * s, 6 * s, colour, angle)
        canvas.circle(ex, ey, 6 * s, palette.IVORY)
        canvas.circle(ex, ey, 4 * s, colour)
        canvas.circle(ex, ey, 1.8 * s, palette.YELLOW)
    bx, by = p(0.5, 0.55)
    canvas.ellipse(bx, by, 25 * s, 17 * s, GREEN, -25)
    canvas.ellipse(bx + 2 * s, by + 1 * s, 15 * s, 9 * s, palette.lighter(GREEN, 0.35), -30)
    hx, hy = p(0.36, 0.33)
    canvas.line([(bx - 10 * s, by - 8 * s), (hx + 2 * s, hy + 6 * s)], 11 * s, GREEN)
    canvas.circle(hx, hy, 10 * s, RED)
    canvas.circle(hx - 2 * s, hy - 2 * s, 2.6 * s, palette.IVORY)
    canvas.circle(hx - 2 * s, hy - 2 * s, 1.3 * s, BLACK)
    canvas.polygon([(hx - 8 * s, hy - 2 * s), (hx - 20 * s, hy + 2 * s), (hx - 8 * s, hy + 5 * s)], palette.ORANGE)
    for i, colour in enumerate((RED, BLUE, RED)):
        canvas.line([(hx + 1 * s, hy - 9 * s), (hx + (i - 1) * 7 * s, hy - 19 * s)], 2 * s, colour)
        canvas.circle(hx + (i - 1) * 7 * s, hy - 19 * s, 2.4 * s, colour)
    fx, fy = p(0.5, 0.88)
    for dx in (-7, 5):
        canvas.line([(bx + dx * s, by + 14 * s), (fx + dx * s, fy - 4 * s)], 2.4 * s, palette.BROWN)
    _stick(canvas, fx, fy, 14 * s, 6 * s, palette.BROWN, 90)


def bamboos(value, red=False):
    def draw(canvas, indexed):
        at, scale = _area(indexed)
        if value == 1:
            _bird(canvas, at, scale)
        else:
            width = 13 if value == 8 else 15
            for (u, v), length, colour, tilt in BAMBOO_LAYOUTS[value]:
                x, y = at(u, v)
                _stick(canvas, x, y, length * (FULL_AREA[3] - FULL_AREA[1]) * scale, width * scale,
                       RED if red else colour, tilt)
        if indexed:
            index_mark.draw(canvas, str(value), RED if red else GREEN)
    return draw
