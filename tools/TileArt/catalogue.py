"""Which faces exist, in which atlas each one lies, and whether its index variant is a face of its own.

Keys are the tile codes of the tile names ("11" … "98") and "15a", "25a", "35a" for the red fives."""

from dataclasses import dataclass
from typing import Callable

import animals
import bonus
import honours
import jokers
import suits

TILES_BASIC = "TilesBasic"
TILES_INDEXED = "TilesIndexed"
ANIMALS = "Animals"
JOKER = "Joker"


@dataclass(frozen=True)
class Face:
    key: str
    draw: Callable
    has_index: bool


def _numbered(first_code, maker, values, has_index=True):
    return [Face(str(first_code + v), maker(v), has_index) for v in values]


NINE = range(1, 10)
FOUR = range(1, 5)

# Characters, dots, bamboos, winds, dragons, flowers and seasons: basic faces in one atlas, their
# index variants in the other, cell for cell.
STANDARD_FACES = (
    _numbered(10, suits.character, NINE) + _numbered(20, suits.dots, NINE) + _numbered(30, suits.bamboos, NINE)
    + _numbered(40, honours.wind, FOUR) + _numbered(50, honours.dragon, range(1, 4))
    + _numbered(60, bonus.flower, FOUR) + _numbered(64, bonus.season, FOUR)
)

# Animals, clown and fei look the same with or without an index; the further jokers and the red fives
# have both variants side by side.
SPECIAL_FACES = (
    _numbered(68, animals.animal, FOUR, has_index=False)
    + [Face("81", jokers.fei, False), Face("82", animals.clown, False)]
    + _numbered(82, jokers.further_joker, range(1, 17))
    + [Face("15a", suits.character(5, red=True), True), Face("25a", suits.dots(5, red=True), True),
       Face("35a", suits.bamboos(5, red=True), True)]
)

JOKER_FACES = _numbered(72, jokers.joker, range(1, 9), has_index=False)


def atlas_contents():
    """Per atlas, the faces it holds as (key, variant drawn, variants that use the cell)."""
    both = ("basic", "indexed")
    special = []
    for face in SPECIAL_FACES:
        if face.has_index:
            special += [(face, False, ("basic",)), (face, True, ("indexed",))]
        else:
            special.append((face, False, both))
    return {
        TILES_BASIC: [(face, False, ("basic",)) for face in STANDARD_FACES],
        TILES_INDEXED: [(face, True, ("indexed",)) for face in STANDARD_FACES],
        ANIMALS: special,
        JOKER: [(face, False, both) for face in JOKER_FACES],
    }
