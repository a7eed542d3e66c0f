#!/usr/bin/python3
"""Draws the app's icon: a tile face with the red dragon in front of a tile back, on the lobby's felt, in
a rounded square. Writes

- assets/icon/MahjongTable.png: 256 px, the window's icon and the Linux menu entry's;
- assets/platform/windows/MahjongTable.ico: 16 to 256 px, the Windows executable's icon;
- assets/platform/macos/MahjongTable.icns: 16 to 1024 px, the macOS bundle's icon.

Run from anywhere: /usr/bin/python3 tools/AppIcon/appicon.py (needs Debian's python3-pil)."""

from pathlib import Path

from PIL import Image, ImageDraw, ImageFilter, ImageFont

ROOT = Path(__file__).resolve().parents[2]
CJK_FONT = ROOT / "assets" / "fonts" / "NotoSerifCJK-TileFaces.otf"

SIZE = 1024
# Drawn at twice the size and scaled down, so the edges come out smooth.
SUPER = 2

FELT_TOP = (34, 104, 70, 255)
FELT_BOTTOM = (14, 52, 36, 255)
IVORY = (245, 238, 219, 255)
IVORY_EDGE = (214, 200, 168, 255)
BACK_BLUE = (23, 48, 120, 255)
BACK_BLUE_EDGE = (14, 30, 78, 255)
DRAGON_RED = (196, 32, 40, 255)
SHADOW = (0, 0, 0, 110)


def felt(size):
    """The rounded square of felt, lighter at the top as under a lamp."""
    gradient = Image.new("RGBA", (1, size))
    for y in range(size):
        t = y / (size - 1)
        gradient.putpixel((0, y), tuple(round(a + (b - a) * t) for a, b in zip(FELT_TOP, FELT_BOTTOM)))
    gradient = gradient.resize((size, size))
    mask = Image.new("L", (size, size), 0)
    inset = size * 0.04
    ImageDraw.Draw(mask).rounded_rectangle((inset, inset, size - inset, size - inset), radius=size * 0.2, fill=255)
    square = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    square.paste(gradient, (0, 0), mask)
    return square


def tile(width, height, face, edge, glyph=None):
    """A tile seen from the front: its face over a thicker edge at the bottom, with the glyph in the middle."""
    depth = round(height * 0.09)
    image = Image.new("RGBA", (width, height + depth), (0, 0, 0, 0))
    draw = ImageDraw.Draw(image)
    radius = width * 0.14
    draw.rounded_rectangle((0, depth, width, height + depth), radius=radius, fill=edge)
    draw.rounded_rectangle((0, 0, width, height), radius=radius, fill=face)
    if glyph:
        font = ImageFont.truetype(str(CJK_FONT), round(height * 0.62))
        left, top, right, bottom = draw.textbbox((0, 0), glyph, font=font)
        draw.text(((width - (right - left)) / 2 - left, (height - (bottom - top)) / 2 - top), glyph, font=font, fill=DRAGON_RED)
    return image


def place(canvas, image, centre, angle):
    """Puts the image turned by the angle (degrees, anticlockwise) at the centre, with a soft shadow below it."""
    turned = image.rotate(angle, resample=Image.BICUBIC, expand=True)
    shadow = Image.new("RGBA", turned.size, SHADOW)
    shadow.putalpha(turned.getchannel("A").point(lambda a: a * SHADOW[3] // 255))
    shadow = shadow.filter(ImageFilter.GaussianBlur(canvas.size[0] * 0.012))
    corner = (round(centre[0] - turned.size[0] / 2), round(centre[1] - turned.size[1] / 2))
    offset = round(canvas.size[0] * 0.018)
    canvas.alpha_composite(shadow, (corner[0] + offset, corner[1] + offset * 2))
    canvas.alpha_composite(turned, corner)


def icon():
    size = SIZE * SUPER
    canvas = felt(size)
    width, height = round(size * 0.36), round(size * 0.48)
    place(canvas, tile(width, height, BACK_BLUE, BACK_BLUE_EDGE), (size * 0.39, size * 0.47), 14)
    place(canvas, tile(width, height, IVORY, IVORY_EDGE, "中"), (size * 0.58, size * 0.53), -8)
    # Keep the drawing inside the rounded square: the tiles' shadows must not spill over its corners.
    mask = felt(size).getchannel("A")
    canvas.putalpha(Image.composite(canvas.getchannel("A"), Image.new("L", canvas.size, 0), mask))
    return canvas.resize((SIZE, SIZE), Image.LANCZOS)


def main():
    master = icon()
    png = ROOT / "assets" / "icon" / "MahjongTable.png"
    ico = ROOT / "assets" / "platform" / "windows" / "MahjongTable.ico"
    icns = ROOT / "assets" / "platform" / "macos" / "MahjongTable.icns"
    for path in (png, ico, icns):
        path.parent.mkdir(parents=True, exist_ok=True)
    master.resize((256, 256), Image.LANCZOS).save(png, optimize=True)
    master.save(ico, sizes=[(16, 16), (24, 24), (32, 32), (48, 48), (64, 64), (128, 128), (256, 256)])
    master.save(icns)
    for path in (png, ico, icns):
        print(f"{path.relative_to(ROOT)}: {path.stat().st_size} bytes")


if __name__ == "__main__":
    main()
