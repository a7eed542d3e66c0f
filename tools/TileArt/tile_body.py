"""The parts of a tile that are not its picture: the ivory face with its rounded, slightly darker rim,
the green back layer, and the side that shows ivory towards the face and green towards the back."""

import random

from PIL import Image, ImageChops, ImageDraw, ImageFilter

import palette
from canvas import FACE_HEIGHT, FACE_WIDTH

RIM = 7
BACK_LAYER_FRACTION = 0.4


def _blend(inner, outer, mask):
    return Image.composite(Image.new("RGB", mask.size, inner), Image.new("RGB", mask.size, outer), mask)


def _rim_mask(width, height, rim):
    """White in the flat middle, fading to black over the rim, as light falls off on a bevel."""
    mask = Image.new("L", (width, height), 0)
    ImageDraw.Draw(mask).rounded_rectangle([rim, rim, width - 1 - rim, height - 1 - rim], radius=rim * 2, fill=255)
    return mask.filter(ImageFilter.GaussianBlur(rim * 0.7))


def _grain(image, strength, seed):
    """A little fixed noise, so that large flat areas read as a material rather than a fill."""
    rng = random.Random(seed)
    noise = Image.new("L", (image.width // 2, image.height // 2))
    noise.putdata([128 + rng.randint(-strength, strength) for _ in range(noise.width * noise.height)])
    noise = noise.resize(image.size, Image.BILINEAR).convert("RGB")
    return ImageChops.add(image, noise, 1.0, -128)


def face_background():
    return _grain(_blend(palette.IVORY, palette.IVORY_EDGE, _rim_mask(FACE_WIDTH, FACE_HEIGHT, RIM)), 3, 1)


def back():
    return _grain(_blend(palette.BACK_GREEN, palette.BACK_GREEN_DARK, _rim_mask(FACE_WIDTH, FACE_HEIGHT, RIM)), 5, 2)


def side():
    """Ivory from the face edge (top) down to the back layer, then green to the back edge (bottom); the
    pattern only changes across the thickness, so it can be stretched along an edge of any length."""
    image = Image.new("RGB", (FACE_WIDTH, FACE_HEIGHT))
    draw = ImageDraw.Draw(image)
    join = round(FACE_HEIGHT * (1 - BACK_LAYER_FRACTION))
    for y in range(FACE_HEIGHT):
        if y < join:
            shade = 0.10 * abs(y - join / 2) / (join / 2)
            colour = palette.darker(palette.IVORY, shade)
        else:
            shade = 0.25 * (y - join) / (FACE_HEIGHT - join)
            colour = palette.darker(palette.BACK_GREEN, shade)
        draw.line([(0, y), (FACE_WIDTH, y)], fill=colour)
    draw.line([(0, join), (FACE_WIDTH, join)], fill=palette.BACK_GREEN_DARK, width=2)
    return _grain(image, 3, 3)
