"""The four animals, drawn from simple shapes with their names below, and the clown."""

import math

import cjk_text
import palette
from palette import BLACK, BLUE, BROWN, GREEN, GREY, ORANGE, RED, YELLOW

NAME_Y = 142


def _chicken(canvas):
    for angle, colour in ((-70, GREEN), (-45, BLUE), (-20, GREEN)):
        a = math.radians(angle)
        canvas.ellipse(86 + math.cos(a) * 18, 70 + math.sin(a) * 18, 20, 6, colour, angle)
    canvas.ellipse(64, 82, 30, 22, ORANGE, -10)
    canvas.ellipse(66, 84, 18, 11, palette.darker(ORANGE, 0.2), -20)
    canvas.circle(38, 56, 13, ORANGE)
    for dx in (-6, 0, 6):
        canvas.circle(38 + dx, 42 - abs(dx) * 0.3, 5, RED)
    canvas.ellipse(33, 70, 3.5, 6, RED)
    canvas.polygon([(27, 54), (17, 58), (27, 61)], YELLOW)
    canvas.circle(35, 53, 2.6, palette.IVORY)
    canvas.circle(35, 53, 1.4, BLACK)
    for x in (56, 70):
        canvas.line([(x, 100), (x - 2, 118)], 3, YELLOW)
        canvas.line([(x - 2, 118), (x - 9, 122)], 2.2, YELLOW)
        canvas.line([(x - 2, 118), (x + 5, 122)], 2.2, YELLOW)


def _centipede(canvas):
    segments = [(30 + i * 12, 78 + math.sin(i * 0.9) * 17) for i in range(7)]
    for i, (x, y) in enumerate(segments):
        for side in (-1, 1):
            canvas.line([(x, y), (x + side * 3, y + side * 16), (x + side * 7, y + side * 19)], 2, BROWN)
    for i, (x, y) in enumerate(reversed(segments)):
        canvas.circle(x, y, 10.5 if i < 6 else 11.5, RED if i % 2 else palette.darker(RED, 0.3))
    hx, hy = segments[0]
    canvas.circle(hx - 2, hy - 3, 2, YELLOW)
    canvas.line([(hx - 4, hy - 8), (hx - 12, hy - 26)], 1.8, BROWN)
    canvas.line([(hx - 8, hy - 6), (hx - 22, hy - 18)], 1.8, BROWN)


def _cat(canvas):
    canvas.ellipse(66, 104, 30, 20, GREY)
    canvas.line([(92, 108), (106, 96), (104, 80)], 5, GREY)
    for side in (-1, 1):
        canvas.polygon([(64 + side * 8, 52), (64 + side * 26, 34), (64 + side * 28, 64)], GREY)
        canvas.polygon([(64 + side * 13, 52), (64 + side * 24, 41), (64 + side * 24, 58)], palette.PINK)
    canvas.circle(64, 68, 26, GREY)
    for side in (-1, 1):
        canvas.ellipse(64 + side * 10, 64, 6, 5, YELLOW)
        canvas.ellipse(64 + side * 10, 64, 1.8, 4.5, BLACK)
        for dy in (-2, 4):
            canvas.line([(64 + side * 10, 75 + dy * 0.3), (64 + side * 34, 71 + dy * 1.5)], 1.2, BLACK)
    canvas.polygon([(60, 73), (68, 73), (64, 78)], palette.PINK)
    canvas.arc(60, 78, 4, 20, 160, 1.3, BLACK)
    canvas.arc(68, 78, 4, 20, 160, 1.3, BLACK)


def _mouse(canvas):
    canvas.line([(92, 100), (108, 104), (112, 88), (104, 78)], 2.4, palette.PINK)
    canvas.ellipse(70, 92, 28, 19, GREY, -8)
    canvas.circle(46, 62, 13, GREY)
    canvas.circle(46, 62, 8, palette.PINK)
    canvas.ellipse(40, 86, 16, 14, GREY, 20)
    canvas.polygon([(30, 82), (18, 92), (34, 96)], GREY)
    canvas.circle(19, 92, 2.8, BLACK)
    canvas.circle(33, 84, 2.4, BLACK)
    for dy in (-3, 3):
        canvas.line([(22, 92), (8, 92 + dy * 2)], 1, BLACK)
    for x in (54, 84):
        canvas.ellipse(x, 111, 6, 3, palette.PINK)


ANIMAL_PICTURES = (_chicken, _centipede, _cat, _mouse)


def animal(value):
    def draw(canvas, indexed):
        ANIMAL_PICTURES[value - 1](canvas)
        name = cjk_text.ANIMALS[value - 1]
        canvas.cjk(name, 64, NAME_Y, 30 if len(name) > 1 else 34, BLACK)
    return draw


def clown(canvas, indexed):
    canvas.polygon([(42, 50), (64, 12), (86, 50)], BLUE)
    canvas.circle(64, 12, 6, YELLOW)
    for y in (24, 36):
        canvas.circle(64, y + 2, 3, YELLOW)
    for side in (-1, 1):
        canvas.circle(64 + side * 30, 68, 12, ORANGE)
        canvas.circle(64 + side * 24, 58, 10, ORANGE)
    canvas.circle(64, 74, 28, palette.IVORY)
    canvas.arc(64, 74, 28, 0, 360, 1.6, palette.darker(palette.IVORY_EDGE, 0.3))
    for side in (-1, 1):
        x = 64 + side * 11
        canvas.line([(x - 5, 62), (x + 5, 72)], 2.4, BLUE)
        canvas.line([(x + 5, 62), (x - 5, 72)], 2.4, BLUE)
    canvas.circle(64, 80, 7, RED)
    canvas.arc(64, 82, 14, 25, 155, 3.5, RED)
    canvas.polygon([(44, 104), (64, 96), (84, 104), (64, 112)], GREEN)
    canvas.cjk(cjk_text.CLOWN, 64, NAME_Y, 34, BLACK)
