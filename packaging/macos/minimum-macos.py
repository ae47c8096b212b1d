"""Prints the lowest macOS that can load every Mach-O file in a folder: the highest minimum named in their
build-version records (LC_BUILD_VERSION, or the older LC_VERSION_MIN_MACOSX), for the slice of ARCH in universal files.
  minimum-macos.py FOLDER ARCH        ARCH: arm64 or x64
With -v, also each file's own minimum."""
import os
import struct
import sys

LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x24, 0x32
PLATFORM_MACOS = 1
CPU = {"arm64": 0x0100000C, "x64": 0x01000007}
THIN = {0xFEEDFACF: "<", 0xCFFAEDFE: ">"}  # 64-bit Mach-O, as read little-endian
FAT = {0xCAFEBABE: 20, 0xCAFEBABF: 32}  # universal headers (big-endian), entry sizes


def version(packed):
    return (packed >> 16, (packed >> 8) & 0xFF, packed & 0xFF)


def minimum_of_slice(data, at):
    order = THIN.get(struct.unpack_from("<I", data, at)[0])
    if order is None:
        return None
    cpu, _, _, count, _ = struct.unpack_from(order + "iiIII", data, at + 4)
    pos = at + 32
    for _ in range(count):
        cmd, size = struct.unpack_from(order + "II", data, pos)
        if cmd == LC_BUILD_VERSION:
            platform, minos = struct.unpack_from(order + "II", data, pos + 8)
            if platform == PLATFORM_MACOS:
                return cpu, version(minos)
        elif cmd == LC_VERSION_MIN_MACOSX:
            return cpu, version(struct.unpack_from(order + "I", data, pos + 8)[0])
        pos += size
    return cpu, None


def minimum(path, arch):
    with open(path, "rb") as f:
        data = f.read()
    if len(data) < 32:
        return None
    magic = struct.unpack_from(">I", data, 0)[0]
    if magic in FAT:
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            entry = 8 + FAT[magic] * i
            cpu = struct.unpack_from(">i", data, entry)[0]
            offset = (struct.unpack_from(">Q", data, entry + 8)[0] if magic == 0xCAFEBABF
                      else struct.unpack_from(">I", data, entry + 8)[0])
            if cpu == CPU[arch]:
                found = minimum_of_slice(data, offset)
                return found[1] if found else None
        return None
    found = minimum_of_slice(data, 0)
    return found[1] if found and found[0] == CPU[arch] else None


def main():
    args = [a for a in sys.argv[1:] if a != "-v"]
    folder, arch = args
    lowest, each = None, []
    for d, _, files in os.walk(folder):
        for name in sorted(files):
            path = os.path.join(d, name)
            v = minimum(path, arch)
            if v is None:
                continue
            each.append((os.path.relpath(path, folder), v))
            lowest = v if lowest is None or v > lowest else lowest
    if lowest is None:
        raise SystemExit(f"minimum-macos.py: no {arch} Mach-O file with a build-version record in {folder}")
    if "-v" in sys.argv:
        for name, v in each:
            print(f"{name}: {'.'.join(map(str, v))}", file=sys.stderr)
    major, minor, patch = lowest
    print(f"{major}.{minor}" + (f".{patch}" if patch else ""))


main()
