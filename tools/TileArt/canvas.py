"""A face drawn at four times its final size in face pixels (128 x 170) and scaled down, which gives the
primitives smooth edges that the plain drawing calls lack."""

import math

from PIL import Image, ImageDraw, ImageFilter

import fonts
import palette

FACE_WIDTH = 128
FACE_HEIGHT = 170
SUPERSAMPLE = 4


class FaceCanvas:
    def __init__(self):
        self._ink = Image.new("RGBA", (FACE_WIDTH * SUPERSAMPLE, FACE_HEIGHT * SUPERSAMPLE), (0, 0, 0, 0))
        self._draw = ImageDraw.Draw(self._ink)

    @staticmethod
    def _px(value):
        return value * SUPERSAMPLE

    def _points(self, points):
        return [(self._px(x), self._px(y)) for x, y in points]

    def circle(self, cx, cy, r, fill):
        s = SUPERSAMPLE
        self._draw.ellipse([(cx - r) * s, (cy - r) * s, (cx + r) * s, (cy + r) * s], fill=fill)

    def ellipse(self, cx, cy, rx, ry, fill, angle=0.0):
        """An ellipse turned by angle degrees (clockwise on the face, since y runs downwards)."""
        a = math.radians(angle)
        points = []
        for i in range(72):
            t = 2 * math.pi * i / 72
            x, y = rx * math.cos(t), ry * math.sin(t)
            points.append((cx + x * math.cos(a) - y * math.sin(a), cy + x * math.sin(a) + y * math.cos(a)))
        self.polygon(points, fill)

    def polygon(self, points, fill):
        self._draw.polygon(self._points(points), fill=fill)

    def line(self, points, width, fill):
        self._draw.line(self._points(points), fill=fill, width=round(self._px(width)), joint="curve")
        r = width / 2
        for x, y in (points[0], points[-1]):
            self.circle(x, y, r, fill)

    def arc(self, cx, cy, r, start, end, width, fill):
        s = SUPERSAMPLE
        self._draw.arc([(cx - r) * s, (cy - r) * s, (cx + r) * s, (cy + r) * s], start, end,
                       fill=fill, width=round(width * s))

    def rectangle(self, x0, y0, x1, y1, fill=None, outline=None, width=0.0, radius=0.0):
        s = SUPERSAMPLE
        self._draw.rounded_rectangle([x0 * s, y0 * s, x1 * s, y1 * s], radius=radius * s,
                                     fill=fill, outline=outline, width=round(width * s))

    def cjk(self, text, cx, cy, size, fill):
        """Characters centred on (cx, cy) by their drawn outline, not by the font's line box."""
        self._centred_text(fonts.cjk(self._px(size)), text, cx, cy, fill)

    def index_text(self, text, left, top, size, fill):
        """A corner index: its drawn outline starts at (left, top)."""
        font = fonts.index(self._px(size))
        x0, y0, _, _ = self._draw.textbbox((0, 0), text, font=font)
        self._draw.text((self._px(left) - x0, self._px(top) - y0), text, font=font, fill=fill)

    def index_text_right(self, text, right, top, size, fill):
        font = fonts.index(self._px(size))
        _, y0, x1, _ = self._draw.textbbox((0, 0), text, font=font)
        self._draw.text((self._px(right) - x1, self._px(top) - y0), text, font=font, fill=fill)

    def latin(self, text, cx, cy, size, fill):
        self._centred_text(fonts.index(self._px(size)), text, cx, cy, fill)

    def _centred_text(self, font, text, cx, cy, fill):
        x0, y0, x1, y1 = self._draw.textbbox((0, 0), text, font=font)
        self._draw.text((self._px(cx) - (x0 + x1) / 2, self._px(cy) - (y0 + y1) / 2), text, font=font, fill=fill)

    def finish(self, background):
        """The face at its final size: the ink over the given background, with a faint shadow below and to
        the right of every stroke so that the paint looks sunk into the tile."""
        alpha = self._ink.getchannel("A")
        shadow_alpha = alpha.filter(ImageFilter.GaussianBlur(SUPERSAMPLE * 0.8)).point(lambda a: a * 0.35)
        shadow = Image.new("RGBA", self._ink.size, palette.darker(palette.IVORY_EDGE, 0.45) + (0,))
        shadow.putalpha(shadow_alpha)
        face = background.resize(self._ink.size, Image.LANCZOS).convert("RGBA")
        face.alpha_composite(shadow, (SUPERSAMPLE, SUPERSAMPLE))
        face.alpha_composite(self._ink)
        return face.resize((FACE_WIDTH, FACE_HEIGHT), Image.LANCZOS).convert("RGB")
