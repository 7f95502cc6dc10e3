#!/usr/bin/env python3
"""Checks a built, signed TapGame.app as far as a machine without macOS can: `check-bundle.py TapGame.app ARCH`.

Info.plist must read as a property list naming an identifier of the game's own, an executable and an icon that are
there. Every Mach-O file must be code for ARCH alone (arm64 or x86_64) and carry a signature whose every page hash
holds. The bundle must be sealed as a whole, recomputed here the way macOS checks a download: the main executable's
CodeDirectory seals Info.plist (special slot -1) and _CodeSignature/CodeResources (-3); that seal names every file
its own rules cover, plain files by their hashes and nested code by its cdhash, and nothing more.
"""
import hashlib
import os
import plistlib
import sys

import bundle
import macho


def fail(problem):
    sys.exit(f"check-bundle.py: {problem}")


def check_seal(contents, executable, seal):
    """Every file against the seal's own rules and entries, and every entry against the files."""
    for key in ("files", "files2", "rules", "rules2"):
        if not isinstance(seal.get(key), dict):
            fail(f"{bundle.SEAL} has no {key}")
    present = bundle.files_of(contents, executable)
    for version, rules in (("files", "rules"), ("files2", "rules2")):
        rules, entries = seal[rules], seal[version]
        for path in present:
            rule = bundle.rule_for(rules, path)
            if rule is None or rule.get("omit"):
                continue
            if path not in entries:
                fail(f"{path} is not sealed ({bundle.SEAL} {version}): macOS would call the bundle damaged")
            check_entry(contents, path, entries[path])
        for path, entry in entries.items():
            if path not in present and not (isinstance(entry, dict) and entry.get("optional")):
                fail(f"{bundle.SEAL} seals {path}, which is not in the bundle")
    return len(seal["files2"])


def check_entry(contents, path, entry):
    data = bundle.read(contents, path)
    if isinstance(entry, bytes):  # an old-style entry: the SHA-1 alone
        entry = {"hash": entry}
    if "cdhash" in entry:
        if not macho.is_macho(data):
            fail(f"{bundle.SEAL} seals {path} as nested code, which it is not")
        if entry["cdhash"] != bundle.nested_seal(data)["cdhash"]:
            fail(f"the cdhash of {path} is not the one sealed: it was signed again after the seal")
        if entry.get("requirement") != f'cdhash H"{entry["cdhash"].hex()}"':
            fail(f"the requirement sealed for {path} is not its cdhash: {entry.get('requirement')}")
        return
    hashes = [(name, digest) for name, digest in (("hash", hashlib.sha1), ("hash2", hashlib.sha256)) if name in entry]
    if not hashes:
        fail(f"{bundle.SEAL} seals {path} with no hash")
    for name, digest in hashes:
        if entry[name] != digest(data).digest():
            fail(f"{path} does not match its sealed {name}: it changed after the bundle was sealed")


def main(app, architecture):
    contents = os.path.join(app, "Contents")
    try:
        info_data = bundle.read(contents, "Info.plist")
        info = plistlib.loads(info_data)
    except Exception as e:  # noqa: BLE001 - any fault here is one line for the person publishing
        fail(f"{app}/Contents/Info.plist does not read as a property list: {e}")
    if "@" in info.get("CFBundleShortVersionString", "@"):
        fail("Info.plist has no version")
    identifier = info.get("CFBundleIdentifier", "")
    if identifier.count(".") < 2 or identifier.startswith("com.example."):
        fail(f"Info.plist's CFBundleIdentifier {identifier!r} is not a reverse-DNS name of the game's own")
    executable = "MacOS/" + info["CFBundleExecutable"]
    if not os.access(os.path.join(contents, executable), os.X_OK):
        fail(f"{executable} is missing or not executable")
    if not os.path.isfile(os.path.join(contents, "Resources", info["CFBundleIconFile"] + ".icns")):
        fail(f"the icon {info['CFBundleIconFile']}.icns is not in Contents/Resources")
    try:
        seal_data = bundle.read(contents, bundle.SEAL)
        seal = plistlib.loads(seal_data)
    except (OSError, plistlib.InvalidFileException) as e:
        fail(f"the bundle is not sealed as a whole ({bundle.SEAL}): {e}")

    code = [path for path in bundle.files_of(contents, executable) if macho.is_macho(bundle.read(contents, path))]
    for path in [executable, *code]:
        data = bundle.read(contents, path)
        try:
            kinds = macho.architectures(data)
            if kinds != [architecture]:
                fail(f"{path} is code for {' and '.join(kinds)}, not for {architecture} alone")
            special = {macho.INFO_SLOT: info_data, macho.RESOURCES_SLOT: seal_data} if path == executable else None
            directory = macho.check_signature(data, special)
        except macho.MachOError as e:
            fail(f"{path}: {e}")
        if path == executable and directory.identifier != identifier:
            fail(f"{executable} is signed as {directory.identifier}, not as the bundle {identifier}")
    sealed = check_seal(contents, executable, seal)
    print(f"check-bundle.py: {app}: {identifier}, {len(code) + 1} {architecture} Mach-O files whose every page hash "
          f"holds, Info.plist and the seal of {sealed} files sealed by the program's signature")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
