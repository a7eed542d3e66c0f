"""Winds and dragons: one large engraved character each, the white dragon a blue double frame."""

import cjk_text
import index_mark
from palette import BLACK, BLUE, GREEN, RED

WIND_LETTERS = "ESWN"


def wind(value):
    def draw(canvas, indexed):
        canvas.cjk(cjk_text.WINDS[value - 1], 64, 90, 92, BLACK)
        if indexed:
            index_mark.draw(canvas, WIND_LETTERS[value - 1], BLUE)
    return draw


def dragon(value):
    def draw(canvas, indexed):
        if value == 1:
            canvas.rectangle(20, 26, 108, 150, outline=BLUE, width=6, radius=6)
            canvas.rectangle(31, 37, 97, 139, outline=BLUE, width=2.5, radius=3)
        else:
            glyph, colour = (cjk_text.GREEN_DRAGON, GREEN) if value == 2 else (cjk_text.RED_DRAGON, RED)
            canvas.cjk(glyph, 64, 90, 96, colour)
        if indexed:
            # letters by colour name, so that the white dragon's index cannot be mistaken for the west wind
            text, colour = {1: ("Wh", BLUE), 2: ("G", GREEN), 3: ("R", RED)}[value]
            index_mark.draw(canvas, text, colour)
    return draw
