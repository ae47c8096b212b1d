"""Packs the game's icon, the PNGs that `voskar --export-icon DIR` draws (voskar-SIZE.png), into the containers
Windows and macOS read: an .ico for the Windows executable, an .icns for the macOS app bundle. The pictures go in as
they are (both formats hold PNG images), so the result is the same bytes for the same pictures.
  icons.py ico DIR OUT.ico
  icons.py icns DIR OUT.icns"""
import os
import re
import struct
import sys

# The .icns types that hold a PNG of each size.
ICNS_TYPES = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}


def pictures(folder):
    found = {}
    for name in os.listdir(folder):
        m = re.fullmatch(r"voskar-(\d+)\.png", name)
        if m:
            found[int(m.group(1))] = open(os.path.join(folder, name), "rb").read()
    if not found:
        raise SystemExit(f"icons.py: no voskar-SIZE.png in {folder}")
    return dict(sorted(found.items()))


def ico(images):
    images = {s: png for s, png in images.items() if s <= 256}
    head = struct.pack("<HHH", 0, 1, len(images))
    at = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, png in images.items():
        side = 0 if size == 256 else size  # 0 stands for 256
        entries += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(png), at + len(blobs))
        blobs += png
    return head + entries + blobs


def icns(images):
    body = b"".join(ICNS_TYPES[s] + struct.pack(">I", 8 + len(png)) + png
                    for s, png in images.items() if s in ICNS_TYPES)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    kind, folder, out = sys.argv[1:4]
    images = pictures(folder)
    data = {"ico": ico, "icns": icns}[kind](images)
    with open(out, "wb") as f:
        f.write(data)


main()
