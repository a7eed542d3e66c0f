"""Lays faces out on a grid in one atlas image. Every cell is surrounded by a gutter that repeats the
cell's edge pixels, so that filtering and mipmaps never blend a face with its neighbour."""

from PIL import Image

from canvas import FACE_HEIGHT, FACE_WIDTH

GUTTER = 8
PITCH_X = FACE_WIDTH + 2 * GUTTER
PITCH_Y = FACE_HEIGHT + 2 * GUTTER


def _power_of_two_at_least(n):
    size = 1
    while size < n:
        size *= 2
    return size


def _smallest_grid(cell_count, max_size=2048):
    """The column count whose power-of-two image is smallest; among equals the squarer, then the wider one,
    whose long rows compress better."""
    best = None
    for columns in range(1, min(cell_count, max_size // PITCH_X) + 1):
        rows = -(-cell_count // columns)
        width = _power_of_two_at_least(columns * PITCH_X)
        height = _power_of_two_at_least(rows * PITCH_Y)
        if height > max_size:
            continue
        rank = (width * height, abs(width - height), -width)
        if best is None or rank < best[0]:
            best = (rank, columns, width, height)
    return best[1:]


class Atlas:
    def __init__(self, cell_count):
        self.columns, self.width, self.height = _smallest_grid(cell_count)
        self.image = Image.new("RGB", (self.width, self.height), (0, 0, 0))
        self._next = 0

    def add(self, picture):
        """Places the picture in the next cell; returns its rectangle (x, y, w, h) in 0…1 of the atlas,
        measured from the top left corner; the sizes are powers of two, so these fractions are exact."""
        column, row = self._next % self.columns, self._next // self.columns
        self._next += 1
        x, y = column * PITCH_X + GUTTER, row * PITCH_Y + GUTTER
        self._paste_with_gutter(picture, x, y)
        return {"x": x / self.width, "y": y / self.height, "w": FACE_WIDTH / self.width, "h": FACE_HEIGHT / self.height}

    def _paste_with_gutter(self, picture, x, y):
        w, h, g = FACE_WIDTH, FACE_HEIGHT, GUTTER
        padded = Image.new("RGB", (w + 2 * g, h + 2 * g))
        padded.paste(picture, (g, g))
        padded.paste(picture.crop((0, 0, w, 1)).resize((w, g)), (g, 0))
        padded.paste(picture.crop((0, h - 1, w, h)).resize((w, g)), (g, g + h))
        column_left = padded.crop((g, 0, g + 1, h + 2 * g)).resize((g, h + 2 * g))
        column_right = padded.crop((g + w - 1, 0, g + w, h + 2 * g)).resize((g, h + 2 * g))
        padded.paste(column_left, (0, 0))
        padded.paste(column_right, (g + w, 0))
        self.image.paste(padded, (x - g, y - g))
