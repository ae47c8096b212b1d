"""Exit 0 when a PNG (8-bit RGB or RGBA, as the game saves them) shows a real picture, not a blank or one-colour frame."""
import struct
import sys
import zlib


def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour not in (2, 6):
                raise ValueError(f"unexpected PNG format (depth {depth}, colour type {colour})")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    stride = width * channels
    previous = bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1: line[i] = (line[i] + left) & 255
            elif kind == 2: line[i] = (line[i] + up) & 255
            elif kind == 3: line[i] = (line[i] + (left + up) // 2) & 255
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                line[i] = (line[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else corner)) & 255
        previous = line
        yield from (tuple(line[x:x + 3]) for x in range(0, stride, channels * 4))  # every fourth pixel is plenty


def main(path):
    colours, bright, total = set(), 0, 0
    for r, g, b in pixels(path):
        colours.add((r, g, b))
        total += 1
        if 0.299 * r + 0.587 * g + 0.114 * b > 170:
            bright += 1
    print(f"{path}: {len(colours)} colours, {bright} of {total} sampled pixels bright")
    # The title is light text on a dark night: many colours, some bright pixels, far from all.
    return 0 if len(colours) > 50 and 0 < bright < total // 4 else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
