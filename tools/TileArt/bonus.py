"""Flowers and seasons: a painted motif, its character below and the tile's number in the top right
corner, red for flowers and blue for seasons as on most sets. The index adds F or S at the top left."""

import math

import cjk_text
import index_mark
import palette
from palette import BLUE, BROWN, GREEN, ORANGE, PINK, PURPLE, RED, YELLOW

MOTIF_X, MOTIF_Y = 64, 74
NUMBER_SIZE = 22


def _petals(canvas, count, distance, rx, ry, colour, turn=0.0):
    for i in range(count):
        a = 2 * math.pi * i / count + math.radians(turn)
        canvas.ellipse(MOTIF_X + math.cos(a) * distance, MOTIF_Y + math.sin(a) * distance, rx, ry, colour,
                       math.degrees(a))


def _plum(canvas):
    canvas.line([(22, 118), (48, 96), (60, 86)], 5, BROWN)
    canvas.line([(40, 102), (30, 80)], 3.5, BROWN)
    canvas.circle(28, 74, 7, PINK)
    canvas.circle(28, 74, 2.5, YELLOW)
    for i in range(5):
        a = 2 * math.pi * i / 5 - math.pi / 2
        canvas.circle(MOTIF_X + math.cos(a) * 15, MOTIF_Y + math.sin(a) * 15, 12, PINK)
    canvas.circle(MOTIF_X, MOTIF_Y, 8, palette.lighter(PINK, 0.5))
    for i in range(10):
        a = 2 * math.pi * i / 10
        canvas.circle(MOTIF_X + math.cos(a) * 6, MOTIF_Y + math.sin(a) * 6, 1.6, RED)
    canvas.circle(MOTIF_X, MOTIF_Y, 3, YELLOW)


def _orchid(canvas):
    for dx, tilt in ((-22, -18), (0, 0), (22, 18)):
        canvas.ellipse(MOTIF_X + dx * 0.8, MOTIF_Y + 30, 3.5, 17, GREEN, tilt)
    _petals(canvas, 3, 17, 19, 8, PURPLE, -90)
    _petals(canvas, 3, 14, 14, 6.5, palette.lighter(PURPLE, 0.45), -30)
    canvas.circle(MOTIF_X, MOTIF_Y, 6, YELLOW)
    canvas.circle(MOTIF_X, MOTIF_Y, 2.5, RED)


def _chrysanthemum(canvas):
    _petals(canvas, 20, 22, 13, 3.6, ORANGE)
    _petals(canvas, 16, 13, 9, 3.4, YELLOW, 11)
    canvas.circle(MOTIF_X, MOTIF_Y, 7, palette.darker(ORANGE, 0.2))


def _bamboo_plant(canvas):
    for x, top in ((50, 34), (76, 46)):
        canvas.line([(x, top), (x, 118)], 7, GREEN)
        for y in range(top + 18, 118, 22):
            canvas.line([(x - 5, y), (x + 5, y)], 1.6, palette.darker(GREEN, 0.35))
    for x, y, tilt in ((50, 52, -35), (50, 74, -30), (76, 64, 35), (76, 90, 30), (62, 44, 20)):
        side = -1 if tilt < 0 else 1
        canvas.ellipse(x + side * 14, y - 4, 15, 4.5, palette.lighter(GREEN, 0.15), tilt)


def _spring(canvas):
    canvas.line([(24, 112), (64, 84), (104, 54)], 4.5, BROWN)
    for x, y, r in ((42, 99, 9), (68, 81, 11), (92, 64, 9), (56, 72, 6)):
        for i in range(5):
            a = 2 * math.pi * i / 5
            canvas.circle(x + math.cos(a) * r * 0.6, y + math.sin(a) * r * 0.6, r * 0.55, PINK)
        canvas.circle(x, y, r * 0.3, YELLOW)
    canvas.ellipse(80, 92, 10, 4, GREEN, 30)
    canvas.ellipse(36, 84, 10, 4, GREEN, -40)


def _summer(canvas):
    for i in range(12):
        a = 2 * math.pi * i / 12
        canvas.line([(MOTIF_X + math.cos(a) * 25, MOTIF_Y + math.sin(a) * 25),
                     (MOTIF_X + math.cos(a) * 37, MOTIF_Y + math.sin(a) * 37)], 4, ORANGE)
    canvas.circle(MOTIF_X, MOTIF_Y, 21, RED)
    canvas.circle(MOTIF_X - 6, MOTIF_Y - 6, 7, palette.lighter(RED, 0.35))


def _autumn(canvas):
    canvas.line([(MOTIF_X + 6, MOTIF_Y + 46), (MOTIF_X, MOTIF_Y + 14)], 3.5, BROWN)
    for angle, length in ((-90, 44), (-45, 38), (-135, 38), (-5, 28), (-175, 28)):
        a = math.radians(angle)
        canvas.ellipse(MOTIF_X + math.cos(a) * length * 0.55, MOTIF_Y + 14 + math.sin(a) * length * 0.55,
                       length * 0.6, length * 0.25, ORANGE if angle != -90 else RED, angle)
    canvas.circle(MOTIF_X, MOTIF_Y + 14, 6, palette.darker(ORANGE, 0.2))


def _winter(canvas):
    for i in range(6):
        a = 2 * math.pi * i / 6 - math.pi / 2
        end = (MOTIF_X + math.cos(a) * 36, MOTIF_Y + math.sin(a) * 36)
        canvas.line([(MOTIF_X, MOTIF_Y), end], 4, BLUE)
        for d in (16, 26):
            bx, by = MOTIF_X + math.cos(a) * d, MOTIF_Y + math.sin(a) * d
            for turn in (-0.7, 0.7):
                canvas.line([(bx, by), (bx + math.cos(a + turn) * 9, by + math.sin(a + turn) * 9)], 2.6, BLUE)
    canvas.circle(MOTIF_X, MOTIF_Y, 5, palette.lighter(BLUE, 0.3))


FLOWER_MOTIFS = (_plum, _orchid, _chrysanthemum, _bamboo_plant)
SEASON_MOTIFS = (_spring, _summer, _autumn, _winter)


def _bonus_face(motif, glyph, number, number_colour, letter):
    def draw(canvas, indexed):
        motif(canvas)
        canvas.cjk(glyph, 64, 140, 34, palette.BLACK)
        canvas.index_text_right(str(number), 121, 6, NUMBER_SIZE, number_colour)
        if indexed:
            index_mark.draw(canvas, letter, number_colour)
    return draw


def flower(value):
    return _bonus_face(FLOWER_MOTIFS[value - 1], cjk_text.FLOWERS[value - 1], value, RED, "F")


def season(value):
    return _bonus_face(SEASON_MOTIFS[value - 1], cjk_text.SEASONS[value - 1], value, BLUE, "S")
