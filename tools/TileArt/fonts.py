"""The two fonts the faces use: the CJK subset cut from the system's Noto Serif CJK, and DejaVu Sans Bold
for the small index letters."""

import subprocess
from functools import lru_cache
from pathlib import Path

from PIL import ImageFont

import cjk_text

SYSTEM_CJK_COLLECTION = Path("/usr/share/fonts/opentype/noto/NotoSerifCJK-Bold.ttc")
TRADITIONAL_CHINESE_INDEX = 3
ASSET_FONTS = Path(__file__).resolve().parents[2] / "assets" / "fonts"
CJK_SUBSET = ASSET_FONTS / "NotoSerifCJK-TileFaces.otf"
INDEX_FONT = ASSET_FONTS / "DejaVuSans-Bold.ttf"


def cut_cjk_subset():
    """Writes the subset with only the characters the faces engrave, so the repository carries a few
    kilobytes of font instead of the whole collection."""
    subprocess.run([
        "pyftsubset", str(SYSTEM_CJK_COLLECTION),
        f"--font-number={TRADITIONAL_CHINESE_INDEX}",
        f"--text={cjk_text.all_characters()}",
        "--layout-features=*",
        "--name-IDs=*",
        f"--output-file={CJK_SUBSET}",
    ], check=True)


@lru_cache(maxsize=None)
def cjk(size):
    return ImageFont.truetype(str(CJK_SUBSET), round(size))


@lru_cache(maxsize=None)
def index(size):
    return ImageFont.truetype(str(INDEX_FONT), round(size))
