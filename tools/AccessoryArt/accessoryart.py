#!/usr/bin/python3
"""Draws the textures of the table's accessories into assets/textures, and the dice's rolling sound
into assets/sounds:

- Dice.png: the six faces of a die in a row, one to six, ivory with dark pips and one large red pip
  on the one; the game's die mesh puts each cell on its side of the die.
- WindIndicator.png: the wind plaque's top as seen from seat 0, East at the bottom edge and South,
  West and North round it in seat order, each upright for the seat it faces.
- AccessoryGlyphs.png: the characters of the round indicator and the repeat counters in one row of
  square cells, white on clear (the order is TableGlyphs.CELLS in the game).
- dice-roll.wav: a few short knocks of dice on felt, from seeded noise.

Run from anywhere: /usr/bin/python3 tools/AccessoryArt/accessoryart.py"""

import math
import random
import struct
import wave
from pathlib import Path

from PIL import Image, ImageDraw, ImageFilter, ImageFont

ROOT = Path(__file__).resolve().parents[2]
TEXTURES = ROOT / "assets" / "textures"
SOUNDS = ROOT / "assets" / "sounds"
CJK_FONT = ROOT / "assets" / "fonts" / "NotoSerifCJK-TileFaces.otf"
LATIN_FONT = ROOT / "assets" / "fonts" / "DejaVuSans-Bold.ttf"

# Drawn at four times the size and scaled down, so the edges come out smooth.
SUPER = 4

DIE_CELL = 256
IVORY = (244, 238, 222, 255)
PIP = (28, 26, 30, 255)
RED_PIP = (196, 22, 28, 255)

# Pip places on a face, in thirds of the face: (column, row) with 0 left/top and 2 right/bottom.
PIPS = {
    1: [(1, 1)],
    2: [(0, 0), (2, 2)],
    3: [(0, 0), (1, 1), (2, 2)],
    4: [(0, 0), (2, 0), (0, 2), (2, 2)],
    5: [(0, 0), (2, 0), (1, 1), (0, 2), (2, 2)],
    6: [(0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2)],
}

GLYPH_CELLS = "0123456789↓↑ESWN"
GLYPH_CELL = 128

PLAQUE = 512
WINDS = "東南西北"


def die_face(number):
    size = DIE_CELL * SUPER
    image = Image.new("RGBA", (size, size), IVORY)
    draw = ImageDraw.Draw(image)
    step = size * 0.27
    centre = size / 2
    radius = size * (0.15 if number == 1 else 0.085)
    colour = RED_PIP if number == 1 else PIP
    for column, row in PIPS[number]:
        x = centre + (column - 1) * step
        y = centre + (row - 1) * step
        # A pip is a drilled hollow: a darker rim around a slightly lighter bottom.
        draw.ellipse([x - radius, y - radius, x + radius, y + radius], fill=colour)
        inner = radius * 0.72
        lighter = tuple(min(255, c + 28) for c in colour[:3]) + (255,)
        draw.ellipse([x - inner, y - inner * 0.9, x + inner, y + inner * 1.05], fill=lighter)
    return image.resize((DIE_CELL, DIE_CELL), Image.LANCZOS)


def dice_atlas():
    atlas = Image.new("RGBA", (DIE_CELL * 6, DIE_CELL), IVORY)
    for number in range(1, 7):
        atlas.paste(die_face(number), ((number - 1) * DIE_CELL, 0))
    return atlas


def centred_text(draw, box, text, font, fill):
    left, top, right, bottom = draw.textbbox((0, 0), text, font=font)
    x = box[0] + (box[2] - box[0] - (right - left)) / 2 - left
    y = box[1] + (box[3] - box[1] - (bottom - top)) / 2 - top
    draw.text((x, y), text, font=font, fill=fill)


def wind_glyph(text, colour, size):
    glyph = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    font = ImageFont.truetype(str(CJK_FONT), round(size * 0.8))
    centred_text(ImageDraw.Draw(glyph), (0, 0, size, size), text, font, colour)
    return glyph


def wind_plaque():
    size = PLAQUE * SUPER
    image = Image.new("RGBA", (size, size), (96, 28, 24, 255))
    draw = ImageDraw.Draw(image)
    border = size * 0.035
    draw.rectangle([border, border, size - border, size - border], outline=(214, 178, 92, 255), width=round(size * 0.018))
    inner = size * 0.3
    draw.ellipse([size / 2 - inner, size / 2 - inner, size / 2 + inner, size / 2 + inner],
                 outline=(214, 178, 92, 255), width=round(size * 0.01))
    glyph_size = round(size * 0.26)
    margin = size * 0.055
    # Seat order round the plaque as seen from seat 0: bottom (seat 0), right (1), top (2), left (3);
    # a glyph is turned so that its top points away from the seat it faces.
    places = [
        ((size - glyph_size) / 2, size - margin - glyph_size, 0),
        (size - margin - glyph_size, (size - glyph_size) / 2, 90),
        ((size - glyph_size) / 2, margin, 180),
        (margin, (size - glyph_size) / 2, 270),
    ]
    for wind, (x, y, turn) in zip(WINDS, places):
        colour = (250, 214, 84, 255) if wind == "東" else (246, 238, 220, 255)
        glyph = wind_glyph(wind, colour, glyph_size).rotate(turn)
        image.alpha_composite(glyph, (round(x), round(y)))
    return image.resize((PLAQUE, PLAQUE), Image.LANCZOS)


def glyph_atlas():
    size = GLYPH_CELL * SUPER
    atlas = Image.new("RGBA", (size * len(GLYPH_CELLS), size), (255, 255, 255, 0))
    font = ImageFont.truetype(str(LATIN_FONT), round(size * 0.78))
    draw = ImageDraw.Draw(atlas)
    for cell, character in enumerate(GLYPH_CELLS):
        centred_text(draw, (cell * size, 0, (cell + 1) * size, size), character, font, (255, 255, 255, 255))
    # A soft dark edge keeps the letters readable on the light felt and the dark plaque alike.
    alpha = atlas.getchannel("A")
    halo = alpha.filter(ImageFilter.MaxFilter(9)).filter(ImageFilter.GaussianBlur(6))
    outlined = Image.new("RGBA", atlas.size, (0, 0, 0, 0))
    outlined.putalpha(halo.point(lambda a: a * 0.55))
    outlined.alpha_composite(atlas)
    return outlined.resize((GLYPH_CELL * len(GLYPH_CELLS), GLYPH_CELL), Image.LANCZOS)


def dice_roll_sound(path):
    rate = 22050
    rng = random.Random(7)
    samples = [0.0] * int(rate * 0.9)
    knock_time = 0.0
    loudness = 1.0
    for _ in range(7):
        start = int(knock_time * rate)
        pitch = rng.uniform(900, 1500)
        for i in range(int(rate * 0.045)):
            t = i / rate
            envelope = math.exp(-t * 95) * loudness
            value = envelope * (0.6 * math.sin(2 * math.pi * pitch * t) + 0.4 * rng.uniform(-1, 1))
            if start + i < len(samples):
                samples[start + i] += value
        knock_time += rng.uniform(0.07, 0.14)
        loudness *= 0.78
    peak = max(abs(s) for s in samples) or 1
    with wave.open(str(path), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(rate)
        out.writeframes(b"".join(struct.pack("<h", round(s / peak * 0.8 * 32767)) for s in samples))


def build():
    TEXTURES.mkdir(parents=True, exist_ok=True)
    SOUNDS.mkdir(parents=True, exist_ok=True)
    dice_atlas().save(TEXTURES / "Dice.png")
    wind_plaque().save(TEXTURES / "WindIndicator.png")
    glyph_atlas().save(TEXTURES / "AccessoryGlyphs.png")
    dice_roll_sound(SOUNDS / "dice-roll.wav")


if __name__ == "__main__":
    build()
