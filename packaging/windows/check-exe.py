#!/usr/bin/env python3
"""Checks the Windows executable the way Explorer reads it: `check-exe.py tapgame.exe VERSION`.

It must be a 64-bit windowed program (no console window), carry the game's icon (an icon group and its pictures)
and version information naming TapGame and VERSION.
"""
import struct
import sys

GUI = 2  # IMAGE_SUBSYSTEM_WINDOWS_GUI
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def fail(problem):
    sys.exit(f"check-exe.py: {problem}")


def main(path, version):
    with open(path, "rb") as f:
        data = f.read()
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail(f"{path} is not a Windows program")
    sections, optional_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    optional = pe + 24
    if struct.unpack_from("<H", data, optional)[0] != 0x20B:
        fail(f"{path} is not a 64-bit program")
    if struct.unpack_from("<H", data, optional + 68)[0] != GUI:
        fail(f"{path} is a console program: a console window would open beside the game")
    resources_rva = struct.unpack_from("<I", data, optional + 112 + 2 * 8)[0]
    table = optional + optional_size
    spans = [struct.unpack_from("<IIII", data, table + 40 * i + 8) for i in range(sections)]

    def at(rva):
        for size, address, raw_size, raw in spans:
            if address <= rva < address + max(size, raw_size):
                return raw + rva - address
        fail(f"{path}: resource address {rva:#x} is in no section")

    base = at(resources_rva)

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, base + offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, base + offset + 16 + 8 * i)
            yield name, target

    def leaves(target):
        """The data (as bytes) of every resource below a directory entry."""
        if target & 0x80000000:
            for _, inner in entries(target & 0x7FFFFFFF):
                yield from leaves(inner)
        else:
            rva, size = struct.unpack_from("<II", data, base + target)
            yield data[at(rva):at(rva) + size]

    kinds = {name: list(leaves(target)) for name, target in entries(0)}
    if not kinds.get(RT_GROUP_ICON) or not kinds.get(RT_ICON):
        fail(f"{path} carries no icon")
    if not kinds.get(RT_VERSION):
        fail(f"{path} carries no version information")
    info = kinds[RT_VERSION][0]
    for text in ("TapGame", version):
        if text.encode("utf-16-le") not in info:
            fail(f"the version information of {path} does not name {text}")
    print(f"check-exe.py: {path}: windowed, 64-bit, an icon of {len(kinds[RT_ICON])} pictures, version {version}")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
