#!/usr/bin/env python3
"""Checks the Windows executable the way Explorer reads it: `check-exe.py tapgame.exe VERSION`.

It must be a 64-bit windowed program (no console window), carry the game's icon (an icon group and its pictures),
version information naming TapGame and VERSION, and a manifest that names the game at VERSION, runs it as the
player, declares Windows 10 and 11 and draws at each monitor's own scale (per-monitor DPI awareness, version 2).
"""
import struct
import sys
import xml.etree.ElementTree as ElementTree

GUI = 2  # IMAGE_SUBSYSTEM_WINDOWS_GUI
RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24
WINDOWS_10 = "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}"  # supportedOS of Windows 10 and 11
ASM_V1, ASM_V3 = "{urn:schemas-microsoft-com:asm.v1}", "{urn:schemas-microsoft-com:asm.v3}"
COMPATIBILITY = "{urn:schemas-microsoft-com:compatibility.v1}"
DPI_AWARENESS = "{http://schemas.microsoft.com/SMI/2016/WindowsSettings}dpiAwareness"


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
    if not kinds.get(RT_MANIFEST):
        fail(f"{path} carries no manifest")
    check_manifest(path, kinds[RT_MANIFEST][0], version)
    print(f"check-exe.py: {path}: windowed, 64-bit, an icon of {len(kinds[RT_ICON])} pictures, version {version}, "
          "a manifest for Windows 10 and 11 with per-monitor DPI awareness")


def check_manifest(path, text, version):
    try:
        manifest = ElementTree.fromstring(text)
    except ElementTree.ParseError as e:
        fail(f"the manifest of {path} is not XML: {e}")
    identity = manifest.find(f"{ASM_V1}assemblyIdentity")
    if identity is None or identity.get("name") != "TapGame":
        fail(f"the manifest of {path} does not name TapGame: {None if identity is None else identity.get('name')}")
    # A manifest's version has four numbers.
    wanted = ".".join((version.split(".") + ["0"] * 4)[:4])
    if identity.get("version") != wanted:
        fail(f"the manifest of {path} gives version {identity.get('version')}, not {wanted}: "
             "packaging/windows/tapgame.manifest lags the project's version")
    systems = {e.get("Id", "").lower() for e in manifest.iter(f"{COMPATIBILITY}supportedOS")}
    if WINDOWS_10 not in systems:
        fail(f"the manifest of {path} does not declare Windows 10 and 11 (supportedOS {WINDOWS_10})")
    awareness = [e.text.strip() for e in manifest.iter(DPI_AWARENESS) if e.text]
    if not awareness or awareness[0].split(",")[0].strip() != "PerMonitorV2":
        fail(f"the manifest of {path} does not ask for per-monitor DPI awareness (dpiAwareness PerMonitorV2), "
             f"but {awareness}")
    levels = [e.get("level") for e in manifest.iter(f"{ASM_V3}requestedExecutionLevel")]
    if levels != ["asInvoker"]:
        fail(f"the manifest of {path} asks to run as {levels}, not as the player (asInvoker)")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
