"""The small corner index that tells a player who does not read the characters which tile it is."""

import palette

LEFT = 7
TOP = 6
SIZE = 21


def draw(canvas, text, colour=palette.BLACK):
    canvas.index_text(text, LEFT, TOP, SIZE, colour)
