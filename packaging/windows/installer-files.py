#!/usr/bin/env python3
"""Writes the installer's file lists for one build folder: `installer-files.py FOLDER OUT_DIR`.

OUT_DIR/install.nsh puts every file of FOLDER into the installation folder, and OUT_DIR/uninstall.nsh deletes exactly
those files and then their folders, deepest first, where they are empty. The uninstaller so removes nothing it did not
install, even from a folder the player chose that held other things.
"""
import os
import sys


def installed(path):
    """Where PATH, relative to the build folder, lands on the player's machine."""
    return "$INSTDIR" + "".join("\\" + part for part in path.split("/") if part)


def main(folder, out):
    folders, files = [""], []
    for root, dirs, names in os.walk(folder):
        dirs.sort()
        relative = os.path.relpath(root, folder)
        relative = "" if relative == "." else relative
        if relative:
            folders.append(relative)
        files += [os.path.join(relative, name) for name in sorted(names)]
    with open(os.path.join(out, "install.nsh"), "w", encoding="utf-8") as f:
        for directory in folders:
            f.write(f'SetOutPath "{installed(directory)}"\n')
            for file in (name for name in files if os.path.dirname(name) == directory):
                f.write(f'File "{os.path.join(os.path.abspath(folder), file)}"\n')
    with open(os.path.join(out, "uninstall.nsh"), "w", encoding="utf-8") as f:
        for file in files:
            f.write(f'Delete "{installed(file)}"\n')
        for directory in sorted(folders[1:], key=lambda d: d.count("/"), reverse=True):
            f.write(f'RMDir "{installed(directory)}"\n')
    print(f"installer-files.py: {len(files)} files in {len(folders)} folders")


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
