#!/usr/bin/env python3
"""Checks a built TapGame.app as far as a machine without macOS can: `check-bundle.py TapGame.app`.

Info.plist must read as a property list naming an executable and an icon that are there; the executable and every
native library must be 64-bit Arm Mach-O files; the executable must carry a code signature (Apple silicon runs
nothing unsigned, and an ad-hoc signature is enough for a game handed over as a download).
"""
import os
import plistlib
import struct
import sys

MACHO_64 = 0xFEEDFACF
FAT = 0xCAFEBABE  # a universal file: big-endian, a table of slices
CPU_ARM64 = 0x0100000C
LC_CODE_SIGNATURE = 0x1D


def fail(problem):
    sys.exit(f"check-bundle.py: {problem}")


def macho(path):
    """The load commands of the file's 64-bit Arm code (a thin file, or a slice of a universal one)."""
    with open(path, "rb") as f:
        data = f.read()
    start = 0
    if struct.unpack_from(">I", data, 0)[0] == FAT:
        (count,) = struct.unpack_from(">I", data, 4)
        slices = [struct.unpack_from(">iiIII", data, 8 + 20 * i) for i in range(count)]
        arm = [offset for cpu, _, offset, _, _ in slices if cpu & 0xFFFFFFFF == CPU_ARM64]
        if not arm:
            fail(f"{path} has no slice for Apple silicon")
        start = arm[0]
    magic, cpu, _, _, ncmds, _, _, _ = struct.unpack_from("<IiiIIIII", data, start)
    if magic != MACHO_64:
        fail(f"{path} is not a 64-bit Mach-O file")
    if cpu & 0xFFFFFFFF != CPU_ARM64:
        fail(f"{path} is not built for Apple silicon (CPU type {cpu & 0xFFFFFFFF:#x})")
    commands, at = [], start + 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        commands.append(cmd)
        at += size
    return commands


def main(app):
    contents = os.path.join(app, "Contents")
    try:
        with open(os.path.join(contents, "Info.plist"), "rb") as f:
            info = plistlib.load(f)
    except Exception as e:  # noqa: BLE001 - any fault here is one line for the person publishing
        fail(f"{app}/Contents/Info.plist does not read as a property list: {e}")
    if "@" in info.get("CFBundleShortVersionString", "@"):
        fail("Info.plist has no version")
    program = os.path.join(contents, "MacOS", info["CFBundleExecutable"])
    if not os.access(program, os.X_OK):
        fail(f"{program} is missing or not executable")
    if not os.path.isfile(os.path.join(contents, "Resources", info["CFBundleIconFile"] + ".icns")):
        fail(f"the icon {info['CFBundleIconFile']}.icns is not in Contents/Resources")
    natives = [program] + [os.path.join(contents, "MacOS", n) for n in sorted(os.listdir(os.path.join(contents, "MacOS")))
                           if n.endswith(".dylib")]
    signed = {path: LC_CODE_SIGNATURE in macho(path) for path in natives}
    if not signed[program]:
        fail(f"{program} carries no code signature: macOS on Apple silicon will not start it")
    print(f"check-bundle.py: {app}: Info.plist, icon, {len(natives)} arm64 Mach-O files, a signed program, "
          f"{sum(signed.values())} of them signed")


if __name__ == "__main__":
    main(sys.argv[1])
