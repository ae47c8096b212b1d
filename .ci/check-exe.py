"""Checks the Windows executable as a player's Windows would see it: a window program (the header's subsystem is GUI,
so no console window opens), the game's icon in every size from 16 to 256 pixels, and a version resource naming the
product, its description, version and copyright.  Usage: check-exe.py voskar.exe VERSION"""
import struct
import sys

GUI = 2
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16
ICON_SIZES = {16, 32, 48, 64, 128, 256}


def read(path):
    data = open(path, "rb").read()
    if data[:2] != b"MZ":
        raise ValueError("not an executable")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("no PE header")
    sections, optional_size = struct.unpack_from("<H12xH", data, pe + 6)
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    directories = opt + (112 if magic == 0x20B else 96)
    rsrc_rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    table = opt + optional_size
    spans = []
    for i in range(sections):
        _, vsize, vaddr, rsize, raw = struct.unpack_from("<8sIIII", data, table + 40 * i)
        spans.append((vaddr, max(vsize, rsize), raw))

    def offset(rva):
        for vaddr, size, raw in spans:
            if vaddr <= rva < vaddr + size:
                return raw + rva - vaddr
        raise ValueError(f"address {rva:#x} is in no section")

    base = offset(rsrc_rva)

    def entries(at):
        named, ids = struct.unpack_from("<12xHH", data, base + at)
        for i in range(named + ids):
            key, target = struct.unpack_from("<II", data, base + at + 16 + 8 * i)
            yield key, target

    resources = {}
    for kind, level2 in entries(0):
        for name, level3 in entries(level2 & 0x7FFFFFFF):
            for _, leaf in entries(level3 & 0x7FFFFFFF):
                rva, size = struct.unpack_from("<II", data, base + leaf)
                resources.setdefault(kind, []).append(data[offset(rva):offset(rva) + size])
    return subsystem, resources


def group_sizes(group):
    count = struct.unpack_from("<H", group, 4)[0]
    return {(group[6 + 14 * i] or 256) for i in range(count)}


def strings(version):
    text = version.decode("utf-16-le", "replace")
    found = {}
    for key in ("ProductName", "FileDescription", "ProductVersion", "FileVersion", "LegalCopyright", "CompanyName"):
        at = text.find(key + "\0")
        if at >= 0:
            rest = text[at + len(key) + 1:].lstrip("\0")
            found[key] = rest.split("\0", 1)[0]
    return found


def main():
    path, version = sys.argv[1], sys.argv[2]
    subsystem, resources = read(path)
    problems = []
    if subsystem != GUI:
        problems.append(f"subsystem {subsystem}, not {GUI} (a window program)")
    groups = resources.get(RT_GROUP_ICON, [])
    sizes = group_sizes(groups[0]) if groups else set()
    if not ICON_SIZES <= sizes:
        problems.append(f"icon sizes {sorted(sizes)}, want {sorted(ICON_SIZES)}")
    info = strings(resources.get(RT_VERSION, [b""])[0])
    want = {"ProductName": "Voskar", "ProductVersion": version}
    for key, value in want.items():
        if not info.get(key, "").startswith(value):
            problems.append(f"{key} is {info.get(key)!r}, want {value!r}")
    for key in ("FileDescription", "LegalCopyright"):
        if not info.get(key) or info.get(key) == "voskar":
            problems.append(f"{key} is {info.get(key)!r}")
    if problems:
        print(f"{path}: " + "; ".join(problems), file=sys.stderr)
        sys.exit(1)
    print(f"{path}: a window program; icon {sorted(sizes)}; {info}")


main()
