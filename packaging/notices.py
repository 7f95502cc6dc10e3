#!/usr/bin/env python3
"""The licence notices of a build, made from what the build carries.

  notices.py make BUILD DEPS OUT    writes OUT (THIRD-PARTY-NOTICES.txt) for the build in folder BUILD
  notices.py check BUILD DEPS FILE  fails unless FILE has an entry for everything third-party in BUILD

DEPS is the build's tapgame.deps.json: the packages its program is made from, with the files each brings. An entry
gives a part's packages, the files of this build they account for, and the licence texts its makers ship in the
package (LICENSE, THIRD-PARTY-NOTICES), or, for a package that names its licence only by its SPDX identifier, that
licence's text under the copyright the package states. `check` walks the build on its own: every native library,
assembly and program in it, and every font, must be named by an entry's Files, and every package with files by an
entry's Packages, so a package added, or a library that starts shipping, fails the build until it has its notice.
"""
import hashlib
import json
import os
import re
import sys
import textwrap
import xml.etree.ElementTree as ElementTree

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(HERE)
RULE = "=" * 100
THIN = "-" * 100

# The game's own files: under its MIT licence, LICENSE.txt beside this one.
OURS = {"tapgame", "tapgame.exe", "tapgame.dll", "TapGame.Core.dll"}

# What a package carries without its notice: the SDL3-CS package holds SDL 3 itself, which is zlib-licensed.
CARRIED = {"ppy.SDL3-CS": [("SDL 3, zlib licence", os.path.join(HERE, "licenses", "SDL3.txt"))]}

# Parts that come from no package: the font, with the licence file that ships beside it.
FONTS = [("WenQuanYi Micro Hei (the font, subset)", "wqy-microhei-subset.ttf",
          os.path.join(REPO, "assets", "fonts", "wqy-microhei-LICENSE.txt"))]

# Titles for a group of packages, by the first package's name; others are named by their package.
TITLES = [("runtimepack.Microsoft.NETCore.App.Runtime", ".NET runtime and base libraries"),
          ("Microsoft.Extensions.", "Microsoft.Extensions and System libraries of .NET"),
          ("System.CommandLine", "System.CommandLine"),
          ("System.", "Microsoft.Extensions and System libraries of .NET"),
          ("Microsoft.Data.Sqlite", "Microsoft.Data.Sqlite"),
          ("SQLitePCLRaw.", "SQLitePCLRaw"),
          ("SQLite", "SQLite (e_sqlite3)"),
          ("SkiaSharp", "SkiaSharp, with Skia and the libraries it is built from"),
          ("ppy.SDL3-CS", "SDL3-CS, with SDL 3")]

MAGICS = (b"\x7fELF", b"MZ", b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe", b"\xce\xfa\xed\xfe")


def fail(problem):
    sys.exit(f"notices.py: {problem}")


def packages_root():
    return os.environ.get("NUGET_PACKAGES") or os.path.join(os.path.expanduser("~"), ".nuget", "packages")


def shipped_packages(deps_file):
    """(id, version, file names) of every package of the build's target that brings files."""
    with open(deps_file, encoding="utf-8") as f:
        deps = json.load(f)
    target = deps["targets"][deps["runtimeTarget"]["name"]]
    result = []
    for key, library in target.items():
        kind = deps["libraries"].get(key, {}).get("type")
        if kind not in ("package", "runtimepack"):
            continue
        name, version = key.split("/")
        files = set()
        for group in ("runtime", "native"):
            files.update(os.path.basename(path) for path in library.get(group, {}))
        for path, what in library.get("runtimeTargets", {}).items():
            if what.get("assetType") in ("runtime", "native"):
                files.add(os.path.basename(path))
        if files:
            result.append((name, version, files))
    return result


def package_folder(name, version):
    folder_name = name.lower()
    if folder_name.startswith("runtimepack."):
        folder_name = folder_name[len("runtimepack."):]
    folder = os.path.join(packages_root(), folder_name, version)
    if not os.path.isdir(folder):
        fail(f"the package {name} {version} is not in {packages_root()}: restore the build first")
    return folder


def spdx_licence(name, version):
    """(SPDX identifiers, copyright line) of a package whose nuspec names its licence by an SPDX expression, or None."""
    folder = package_folder(name, version)
    nuspec = next(os.path.join(folder, f) for f in os.listdir(folder) if f.endswith(".nuspec"))
    metadata = ElementTree.parse(nuspec).getroot()[0]
    fields = {element.tag.split("}")[1]: element for element in metadata}
    licence = fields.get("license")
    if licence is None or licence.get("type") != "expression":
        return None
    identifiers = [word for word in re.findall(r"[A-Za-z0-9.+-]+", licence.text)
                   if word not in ("AND", "OR", "WITH")]
    copyright_line = fields["copyright"].text.strip() if "copyright" in fields and fields["copyright"].text else ""
    return identifiers, copyright_line


def standard_text(spdx, name, version):
    standard = os.path.join(HERE, "licenses", f"{spdx}.txt")
    if not os.path.exists(standard):
        fail(f"{name} {version} is under {spdx}, which packaging/licenses/ has no text for")
    with open(standard, encoding="utf-8") as f:
        return f.read().strip()


def licence_texts(name, version):
    """[(heading, copyright, text)]: the licence and notice files the package ships, and, for a package that names
    its licence by SPDX, that licence's text under the copyright the package states. Both: a notice file alone (as
    .NET's libraries ship) lists what the package is made from, not the licence the package itself is under."""
    folder = package_folder(name, version)
    texts = []
    for file in sorted(os.listdir(folder)):
        if re.match(r"(license|third-party-notices)(\.(txt|md))?$", file, re.IGNORECASE):
            with open(os.path.join(folder, file), encoding="utf-8-sig") as f:
                texts.append((f"{name}: {file}", "", f.read().strip()))
    spdx = spdx_licence(name, version)
    if spdx:
        identifiers, copyright_line = spdx
        for identifier in identifiers:
            texts.append((f"The {identifier} licence", copyright_line, standard_text(identifier, name, version)))
    elif not texts:
        fail(f"{name} {version} names no licence file or SPDX licence: write its notice in packaging/licenses/")
    for heading, path in CARRIED.get(name, []):
        with open(path, encoding="utf-8") as f:
            texts.append((heading, "", f.read().strip()))
    return texts


def binaries(build):
    """Every file of the build that is a program or library (by its first bytes), and every font, by name."""
    found = []
    for folder, _, files in os.walk(build):
        for file in files:
            path = os.path.join(folder, file)
            if file.endswith((".ttf", ".otf")):
                found.append(file)
                continue
            if os.path.islink(path):
                continue
            with open(path, "rb") as f:
                start = f.read(4)
            if any(start.startswith(magic) for magic in MAGICS):
                found.append(file)
    return found


def title(name):
    for prefix, text in TITLES:
        if name.startswith(prefix):
            return text
    return name


def listing(label, items):
    """A label and its items, wrapped for reading; the lines after the first are indented."""
    return textwrap.wrap(label + ", ".join(items), width=100, subsequent_indent="  ", break_long_words=False,
                         break_on_hyphens=False)


def make(build, deps_file, out):
    present = set(binaries(build))
    # One entry a part: the packages of one project (the sixteen of Microsoft.Extensions) share it, and a text the
    # same in several of them is given once.
    groups = {}
    for name, version, files in shipped_packages(deps_file):
        group = groups.setdefault(title(name), {"packages": [], "files": set(), "texts": {}})
        group["packages"].append(f"{name} {version}")
        group["files"].update(files)
        # One SPDX licence's text serves every package of the part under it, below all their copyright lines.
        for heading, copyright_line, text in licence_texts(name, version):
            same = group["texts"].setdefault(hashlib.sha256(text.encode()).hexdigest(), (heading, [], text))
            if copyright_line and copyright_line not in same[1]:
                same[1].append(copyright_line)
    aot = "tapgame.dll" not in present
    entries = []
    for heading, group in groups.items():
        here = sorted(group["files"] & present)
        inside = aot and any(f.endswith(".dll") for f in group["files"] - present)
        files = here + (["tapgame (compiled into the program)"] if inside else [])
        if not aot and any(p.startswith("runtimepack.") for p in group["packages"]):
            # Outside Native AOT the program file is .NET's own starter (the apphost), with the game's resources.
            files.append(("tapgame.exe" if "tapgame.exe" in present else "tapgame") + " (the .NET starter)")
        texts = [(text_heading, "\n".join(copyrights + [""]) + "\n" + text if copyrights else text)
                 for text_heading, copyrights, text in group["texts"].values()]
        entries.append((heading, group["packages"], files, texts))
    for heading, font, licence in FONTS:
        if font in present:
            with open(licence, encoding="utf-8") as f:
                entries.append((heading, [], [font], [(os.path.basename(licence), f.read().strip())]))
    entries.sort(key=lambda e: (not e[0].startswith(".NET"), e[0].lower()))

    lines = ["THIRD-PARTY SOFTWARE NOTICES",
             "",
             "TapGame is under the MIT licence (LICENSE.txt, beside this file). Its program is made from, and this",
             "build carries, the software below, each under its own licence. Every part's licence and notices",
             "follow in full, as its makers ship them.",
             ""]
    lines += [f"  {i}. {entry[0]}" for i, entry in enumerate(entries, 1)]
    for i, (heading, packages, files, texts) in enumerate(entries, 1):
        lines += ["", RULE, f"{i}. {heading}"]
        if packages:
            lines += listing("Packages: ", packages)
        lines += listing("Files: ", files or ["none in this build"])
        for text_heading, text in texts:
            lines += [THIN, text_heading, "", text]
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def check(build, deps_file, notices):
    if not os.path.exists(notices):
        fail(f"the build has no {os.path.basename(notices)}")
    with open(notices, encoding="utf-8") as f:
        text = f.read()
    named_files, named_packages = set(), set()
    entries = {}
    # An entry's own lines run from its rule to the first text's; a licence text may have lines of the same shape.
    for entry in text.split(RULE + "\n")[1:]:
        own = re.sub(r"\n  ", " ", entry.split(THIN + "\n")[0])
        for line in own.splitlines():
            if line.startswith("Files: "):
                named_files.update(part.split(" (")[0] for part in line[len("Files: "):].split(", "))
            elif line.startswith("Packages: "):
                packages = line[len("Packages: "):].split(", ")
                named_packages.update(packages)
                entries.update((package, entry) for package in packages)
    problems = [f"{file} is in the build, but no entry of the notices names it"
                for file in sorted(set(binaries(build)) - OURS - named_files)]
    problems += [f"the package {name} {version} ships in the build, but no entry of the notices names it"
                 for name, version, _ in shipped_packages(deps_file) if f"{name} {version}" not in named_packages]
    for name, version, _ in shipped_packages(deps_file):
        entry = entries.get(f"{name} {version}")
        spdx = spdx_licence(name, version) if entry else None
        if spdx is None:
            continue
        identifiers, copyright_line = spdx
        texts = entry.split(THIN + "\n")[1:]
        for identifier in identifiers:
            licence = standard_text(identifier, name, version)
            if not any(licence in t and copyright_line in t.split(licence)[0] for t in texts):
                problems.append(f"the entry of {name} {version} lacks the text of its licence, {identifier}, under "
                                f"its copyright line ({copyright_line or 'none stated'})")
    if problems:
        fail("; ".join(problems))


def main():
    if len(sys.argv) != 5 or sys.argv[1] not in ("make", "check"):
        sys.exit(__doc__)
    command, build, deps_file, file = sys.argv[1:]
    if command == "make":
        make(build, deps_file, file)
    check(build, deps_file, file)


if __name__ == "__main__":
    main()
