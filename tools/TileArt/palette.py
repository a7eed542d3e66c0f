"""Colours of the tile set: ivory faces, green backs and the inks painted into the engravings."""

IVORY = (245, 238, 219)
IVORY_EDGE = (226, 214, 187)
BACK_GREEN = (28, 112, 76)
BACK_GREEN_DARK = (15, 72, 48)

BLACK = (26, 24, 22)
RED = (196, 32, 40)
GREEN = (20, 120, 70)
BLUE = (30, 64, 146)
GOLD = (190, 142, 34)
PURPLE = (110, 50, 150)
PINK = (226, 98, 142)
ORANGE = (224, 120, 28)
BROWN = (118, 74, 40)
GREY = (120, 120, 124)
YELLOW = (236, 190, 40)
TEAL = (20, 130, 140)


def hex_colour(rgb):
    return "#{:02X}{:02X}{:02X}".format(*rgb)


def lighter(rgb, amount=0.45):
    return tuple(round(c + (255 - c) * amount) for c in rgb)


def darker(rgb, amount=0.35):
    return tuple(round(c * (1 - amount)) for c in rgb)
