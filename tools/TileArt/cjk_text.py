"""Every CJK text the faces engrave; the font subset keeps exactly these characters."""

NUMERALS = "一二三四五六七八九"
MYRIAD = "萬"
WINDS = "東南西北"
RED_DRAGON = "中"
GREEN_DRAGON = "發"
FLOWERS = "梅蘭菊竹"
SEASONS = "春夏秋冬"
ANIMALS = ("雞", "蜈蚣", "貓", "鼠")
JOKER = "百搭"
FEI = "飛"
CLOWN = "丑"
FURTHER_JOKERS = "天地人和福祿壽喜金木水火土日月星"


def all_characters():
    texts = [NUMERALS, MYRIAD, WINDS, RED_DRAGON, GREEN_DRAGON, FLOWERS, SEASONS,
             *ANIMALS, JOKER, FEI, CLOWN, FURTHER_JOKERS]
    return "".join(sorted(set("".join(texts))))
