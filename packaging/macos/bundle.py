"""A bundle's resource seal, Contents/_CodeSignature/CodeResources, after Apple's published format (TN2206).

The seal is a property list: the rules saying which files are sealed and how ("rules" for old systems, "rules2" for
current ones: a regular expression over the path below Contents, a weight, the highest weight winning, and whether a
match is omitted, optional or nested code), and the sealed files themselves ("files", "files2"). A plain file is sealed
by its SHA-1 and SHA-256 hashes; nested code (a Mach-O file where the rules expect code) by its cdhash and a
requirement naming that cdhash. The main executable seals the seal, through its CodeDirectory's special slot -3.
"""
import hashlib
import os
import re

import macho

SEAL = "_CodeSignature/CodeResources"

# The rules Apple's codesign writes for an application bundle.
RULES = {
    "^Resources/": True,
    "^Resources/.*\\.lproj/": {"optional": True, "weight": 1000.0},
    "^Resources/.*\\.lproj/locversion.plist$": {"omit": True, "weight": 1100.0},
    "^Resources/Base\\.lproj/": {"weight": 1010.0},
    "^version.plist$": True,
}
RULES2 = {
    ".*\\.dSYM($|/)": {"weight": 11.0},
    "^(.*/)?\\.DS_Store$": {"omit": True, "weight": 2000.0},
    "^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|"
    "Library/(Automator|Spotlight|LoginItems))/": {"nested": True, "weight": 10.0},
    "^.*": True,
    "^Info\\.plist$": {"omit": True, "weight": 20.0},
    "^PkgInfo$": {"omit": True, "weight": 20.0},
    "^Resources/": {"weight": 20.0},
    "^Resources/.*\\.lproj/": {"optional": True, "weight": 1000.0},
    "^Resources/.*\\.lproj/locversion.plist$": {"omit": True, "weight": 1100.0},
    "^Resources/Base\\.lproj/": {"weight": 1010.0},
    "^[^/]+$": {"nested": True, "weight": 10.0},
    "^embedded\\.provisionprofile$": {"weight": 20.0},
    "^version\\.plist$": {"weight": 20.0},
}


def rule_for(rules, path):
    """The flags of the heaviest rule matching PATH (a dict, maybe empty), or None when no rule matches."""
    best, best_weight = None, -1.0
    for pattern, value in rules.items():
        flags = value if isinstance(value, dict) else {}
        weight = flags.get("weight", 1.0)
        if weight > best_weight and re.search(pattern, path):
            best, best_weight = flags, weight
    return best


def files_of(contents, main_executable):
    """Every file below Contents that a seal can cover, as paths with '/', sorted: not the seal nor the program."""
    found = []
    for root, dirs, names in os.walk(contents):
        dirs.sort()
        for name in names:
            path = os.path.relpath(os.path.join(root, name), contents).replace(os.sep, "/")
            if not path.startswith("_CodeSignature/") and path != main_executable:
                found.append(path)
    return sorted(found)


def read(contents, path):
    with open(os.path.join(contents, path), "rb") as f:
        return f.read()


def nested_seal(data):
    """How a seal names nested code: by the hash of its CodeDirectory, which its own signature vouches for."""
    cdhash = macho.CodeDirectory(macho.MachO(data).code_directories()[0]).cdhash()
    return {"cdhash": cdhash, "requirement": f'cdhash H"{cdhash.hex()}"'}


def plain_seal(data, optional=False):
    seal = {"hash": hashlib.sha1(data).digest(), "hash2": hashlib.sha256(data).digest()}
    if optional:
        seal["optional"] = True
    return seal


def seal_of(contents, main_executable):
    """The CodeResources dictionary for a bundle whose nested code is already signed."""
    files, files2 = {}, {}
    for path in files_of(contents, main_executable):
        data = read(contents, path)
        old = rule_for(RULES, path)
        if old is not None and not old.get("omit"):
            files[path] = hashlib.sha1(data).digest() if not old.get("optional") else \
                {"hash": hashlib.sha1(data).digest(), "optional": True}
        new = rule_for(RULES2, path)
        if new is None or new.get("omit"):
            continue
        files2[path] = nested_seal(data) if new.get("nested") and macho.is_macho(data) else \
            plain_seal(data, new.get("optional", False))
    return {"files": files, "files2": files2, "rules": RULES, "rules2": RULES2}
