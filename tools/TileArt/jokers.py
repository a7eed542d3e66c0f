"""The eight jokers, fei and the sixteen further jokers. The jokers share one jester's design, each in its
own colours; the further jokers are framed characters, numbered in the index variant."""

import cjk_text
import index_mark
import palette
from palette import BLACK, BLUE, GOLD, GREEN, ORANGE, PURPLE, RED, TEAL

JOKER_COLOURS = ((RED, GOLD), (BLUE, GOLD), (GREEN, RED), (PURPLE, GOLD),
                 (ORANGE, BLUE), (TEAL, RED), (palette.PINK, GREEN), (palette.darker(BLUE, 0.3), ORANGE))


def joker(number):
    main, accent = JOKER_COLOURS[number - 1]

    def draw(canvas, indexed):
        canvas.latin("JOKER", 64, 20, 17, main)
        canvas.polygon([(40, 86), (20, 46), (52, 70), (64, 34), (76, 70), (108, 46), (88, 86)], main)
        canvas.polygon([(52, 70), (64, 34), (76, 70), (64, 86)], accent)
        for x, y in ((20, 46), (64, 34), (108, 46)):
            canvas.circle(x, y, 6, accent)
        canvas.rectangle(38, 84, 90, 96, fill=accent, radius=3)
        for x in (46, 58, 70, 82):
            canvas.circle(x, 90, 2.4, main)
        canvas.cjk(cjk_text.JOKER, 64, 128, 34, main)
    return draw


def fei(canvas, indexed):
    canvas.rectangle(14, 16, 114, 154, outline=GOLD, width=3, radius=10)
    for x, y in ((22, 24), (106, 24), (22, 146), (106, 146)):
        canvas.circle(x, y, 4, RED)
    canvas.cjk(cjk_text.FEI, 64, 86, 88, PURPLE)


def further_joker(number):
    colour = RED if number <= 8 else BLUE

    def draw(canvas, indexed):
        canvas.rectangle(13, 28, 115, 156, outline=GOLD, width=4, radius=12)
        canvas.rectangle(19, 34, 109, 150, outline=palette.lighter(GOLD, 0.3), width=1.5, radius=8)
        for dx in (-10, 0, 10):
            canvas.circle(64 + dx, 16 - (4 if dx == 0 else 0), 4 if dx == 0 else 3, GOLD)
        canvas.polygon([(50, 26), (46, 14), (56, 20), (64, 8), (72, 20), (82, 14), (78, 26)], GOLD)
        canvas.cjk(cjk_text.FURTHER_JOKERS[number - 1], 64, 92, 68, colour)
        if indexed:
            index_mark.draw(canvas, str(number), BLACK)
    return draw
