#!/usr/bin/env python3
"""Signs a built TapGame.app ad hoc and seals it as a whole, on any system: `sign-bundle.py TapGame.app ARCH`.

Every universal Mach-O file is cut down to ARCH (arm64 or x86_64), so the bundle carries no code for the other kind
of Mac. Nested code keeps a signature that holds (the .NET runtime's libraries come signed by their makers) and is
signed ad hoc where it has none or one that no longer matches. Then the bundle's files are sealed in
_CodeSignature/CodeResources (bundle.py), and last the main executable is signed with its CodeDirectory's special
slots sealing Info.plist and that seal: what macOS checks before it calls a download whole rather than damaged.
check-bundle.py recomputes all of it.
"""
import os
import plistlib
import sys

import bundle
import macho


def write(path, data):
    with open(path, "wb") as f:  # an existing file keeps its mode
        f.write(data)


def main(app, architecture):
    contents = os.path.join(app, "Contents")
    info_data = bundle.read(contents, "Info.plist")
    info = plistlib.loads(info_data)
    executable = "MacOS/" + info["CFBundleExecutable"]
    signed = 0
    for path in bundle.files_of(contents, executable):
        data = bundle.read(contents, path)
        if not macho.is_macho(data):
            continue
        try:
            code = macho.thin(data, architecture)
        except macho.MachOError as e:
            sys.exit(f"sign-bundle.py: {path}: {e}")
        try:
            macho.check_signature(code)
        except macho.MachOError:
            code = macho.sign(code, os.path.basename(path).removesuffix(".dylib"))
            signed += 1
        if code != data:
            write(os.path.join(contents, path), code)

    seal = plistlib.dumps(bundle.seal_of(contents, executable), fmt=plistlib.FMT_XML)
    os.makedirs(os.path.join(contents, "_CodeSignature"), exist_ok=True)
    write(os.path.join(contents, bundle.SEAL), seal)
    program = macho.thin(bundle.read(contents, executable), architecture)
    write(os.path.join(contents, executable),
          macho.sign(program, info["CFBundleIdentifier"], {macho.INFO_SLOT: info_data, macho.RESOURCES_SLOT: seal},
                     main=True))
    print(f"sign-bundle.py: {app}: {architecture} only, {signed} libraries signed ad hoc, the bundle sealed as "
          f"{info['CFBundleIdentifier']}")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
