#!/usr/bin/python3
"""Draws every tile face, the tile back and the tile side, packs them into the atlases in
assets/textures and writes assets/textures/tile-atlas.json, the layout the game reads.

Run from anywhere: /usr/bin/python3 tools/TileArt/tileart.py"""

import sys

sys.dont_write_bytecode = True

import json
import re
from pathlib import Path

import catalogue
import fonts
import palette
import tile_body
from atlas import Atlas
from canvas import FACE_HEIGHT, FACE_WIDTH, FaceCanvas

TEXTURES = Path(__file__).resolve().parents[2] / "assets" / "textures"
LAYOUT_FILE = TEXTURES / "tile-atlas.json"


def draw_face(face, indexed, background):
    canvas = FaceCanvas()
    face.draw(canvas, indexed)
    return canvas.finish(background)


def build():
    fonts.cut_cjk_subset()
    TEXTURES.mkdir(parents=True, exist_ok=True)
    background = tile_body.face_background()
    back, side = tile_body.back(), tile_body.side()
    atlases = {}
    faces = {"basic": {}, "indexed": {}}
    for name, contents in catalogue.atlas_contents().items():
        atlas = Atlas(len(contents) + 2)
        for face, indexed, variants in contents:
            rect = atlas.add(draw_face(face, indexed, background))
            for variant in variants:
                faces[variant][face.key] = {"atlas": name, **rect}
        atlases[name] = {"file": f"{name}.png", "width": atlas.width, "height": atlas.height,
                         "back": atlas.add(back), "side": atlas.add(side)}
        atlas.image.save(TEXTURES / f"{name}.png", optimize=True)
    layout = {
        "version": 1,
        "uvOrigin": "top-left",
        "facePixels": {"width": FACE_WIDTH, "height": FACE_HEIGHT},
        "colours": {"face": palette.hex_colour(palette.IVORY), "back": palette.hex_colour(palette.BACK_GREEN)},
        "sideBackLayerFraction": tile_body.BACK_LAYER_FRACTION,
        "atlases": atlases,
        "faces": faces,
    }
    LAYOUT_FILE.write_text(_one_line_rectangles(json.dumps(layout, indent=2)) + "\n", encoding="utf-8")


def _one_line_rectangles(text):
    """Keeps each rectangle on one line, which makes the file read as a table."""
    return re.sub(r'\{\s+([^{}]*"w"[^{}]*?)\s+\}', lambda m: "{ " + re.sub(r"\s*\n\s*", " ", m.group(1)) + " }", text)


if __name__ == "__main__":
    build()
