"""The ad-hoc signer and the bundle's seal against their own checker, on small Mach-O files made here:
`python3 -m unittest discover -s packaging/macos`."""
import contextlib
import importlib.util
import io
import os
import plistlib
import struct
import tempfile
import unittest

import macho

HERE = os.path.dirname(os.path.abspath(__file__))


def script(name):
    spec = importlib.util.spec_from_file_location(name.replace("-", "_"), os.path.join(HERE, name))
    module = importlib.util.module_from_spec(spec)
    spec.loader.exec_module(module)
    return module


sign_bundle, check_bundle = script("sign-bundle.py"), script("check-bundle.py")


def tiny_macho(architecture="arm64", filetype=6, text=0x3000, room=True):
    """An unsigned Mach-O file: __TEXT with one section of code from 0x1000 (or right after the headers, with no room
    for another load command), then __LINKEDIT to the end of the file."""
    commands_size = 152 + 72
    code_at = 0x1000 if room else 32 + commands_size
    header = struct.pack("<8I", macho.MH_MAGIC_64, macho.CPU_TYPES[architecture], 0, filetype, 2, commands_size, 0, 0)
    text_segment = struct.pack("<II16s4Q4I", macho.LC_SEGMENT_64, 152, b"__TEXT", 0, 0x4000, 0, text, 5, 5, 1, 0)
    section = struct.pack("<16s16s2Q8I", b"__text", b"__TEXT", code_at, text - code_at, code_at, 4, 0, 0, 0, 0, 0, 0)
    linkedit = struct.pack("<II16s4Q4I", macho.LC_SEGMENT_64, 72, b"__LINKEDIT", 0x4000, 0x4000, text, 0x123,
                           1, 1, 0, 0)
    headers = header + text_segment + section + linkedit
    code = bytes((i * 7 + 3) % 251 for i in range(text - code_at))
    return headers + bytes(code_at - len(headers)) + code + b"\x5a" * 0x123


def universal(*files):
    table, body, at = b"", b"", 0x4000
    for data in files:
        table += struct.pack(">5I", macho.MachO(data).cpu, 0, at, len(data), 14)
        padded = data + bytes(-len(data) % 0x4000)
        body += padded
        at += len(padded)
    head = struct.pack(">II", macho.FAT_MAGIC, len(files)) + table
    return head + bytes(0x4000 - len(head)) + body


class SigningTests(unittest.TestCase):
    def test_a_signed_file_checks_and_signing_again_changes_nothing(self):
        for architecture in macho.CPU_TYPES:
            with self.subTest(architecture):
                special = {macho.INFO_SLOT: b"<plist/>", macho.RESOURCES_SLOT: b"seal"}
                signed = macho.sign(tiny_macho(architecture), "org.example.game", special, main=True)
                directory = macho.check_signature(signed, special)
                self.assertEqual("org.example.game", directory.identifier)
                self.assertEqual(signed, macho.sign(signed, "org.example.game", special, main=True))
                self.assertEqual(4, macho.CodeDirectory(macho.MachO(signed).code_directories()[0]).code_slots)

    def test_every_change_to_what_the_signature_covers_is_found(self):
        special = {macho.INFO_SLOT: b"<plist/>", macho.RESOURCES_SLOT: b"seal"}
        signed = macho.sign(tiny_macho(), "org.example.game", special, main=True)
        page_two = bytearray(signed)
        page_two[0x2345] ^= 1
        header = bytearray(signed)
        header[28] ^= 1  # the reserved word of the Mach-O header, in page 0
        cases = [
            ("a byte of code", bytes(page_two), special, "page 2"),
            ("a byte of the headers", bytes(header), special, "page 0"),
            ("another Info.plist", signed, {**special, macho.INFO_SLOT: b"<plist></plist>"}, "special slot -1"),
            ("another seal", signed, {**special, macho.RESOURCES_SLOT: b"seal2"}, "special slot -3"),
            ("no signature", tiny_macho(), None, "not signed"),
        ]
        for what, data, expected, problem in cases:
            with self.subTest(what), self.assertRaisesRegex(macho.MachOError, problem):
                macho.check_signature(data, expected)

    def test_a_file_without_room_for_a_signature_command_is_refused(self):
        with self.assertRaisesRegex(macho.MachOError, "no room"):
            macho.sign(tiny_macho(room=False), "lib")

    def test_thinning_keeps_one_slice_whole_and_refuses_a_missing_one(self):
        arm, intel = macho.sign(tiny_macho("arm64"), "lib"), tiny_macho("x86_64")
        both = universal(intel, arm)
        self.assertEqual(["x86_64", "arm64"], macho.architectures(both))
        self.assertEqual(arm, macho.thin(both, "arm64"))
        macho.check_signature(macho.thin(both, "arm64"))
        with self.assertRaisesRegex(macho.MachOError, "no arm64 slice"):
            macho.thin(universal(intel), "arm64")
        with self.assertRaisesRegex(macho.MachOError, "built for x86_64"):
            macho.thin(intel, "arm64")


class BundleTests(unittest.TestCase):
    def setUp(self):
        self.make_bundle()

    def make_bundle(self):
        folder = tempfile.TemporaryDirectory()
        self.addCleanup(folder.cleanup)
        self.app = os.path.join(folder.name, "Game.app")
        self.contents = os.path.join(self.app, "Contents")
        info = {"CFBundleIdentifier": "org.example.Game", "CFBundleExecutable": "game", "CFBundleIconFile": "game",
                "CFBundleShortVersionString": "1.0.0"}
        self.write("Info.plist", plistlib.dumps(info))
        self.write("MacOS/game", tiny_macho(filetype=2))
        os.chmod(os.path.join(self.contents, "MacOS/game"), 0o755)
        self.write("MacOS/libboth.dylib", universal(tiny_macho("x86_64"), tiny_macho("arm64")))
        self.write("MacOS/game.dll", b"MZ managed code")
        self.write("Resources/game.icns", b"icns")
        self.write("Resources/screens/layout.json", b"{}")
        with contextlib.redirect_stdout(io.StringIO()):
            sign_bundle.main(self.app, "arm64")

    def read(self, path):
        with open(os.path.join(self.contents, path), "rb") as f:
            return f.read()

    def write(self, path, data):
        os.makedirs(os.path.dirname(os.path.join(self.contents, path)), exist_ok=True)
        with open(os.path.join(self.contents, path), "wb") as f:
            f.write(data)

    def check(self):
        with contextlib.redirect_stdout(io.StringIO()):
            check_bundle.main(self.app, "arm64")

    def test_a_sealed_bundle_checks_with_its_code_thinned_and_signed(self):
        self.check()
        seal = plistlib.loads(self.read("_CodeSignature/CodeResources"))
        self.assertIn("cdhash", seal["files2"]["MacOS/libboth.dylib"])
        self.assertIn("hash2", seal["files2"]["MacOS/game.dll"])
        self.assertIn("Resources/screens/layout.json", seal["files"])
        self.assertNotIn("MacOS/game", seal["files2"])
        self.assertNotIn("Info.plist", seal["files2"])

    def test_every_change_after_sealing_is_found(self):
        cases = [
            ("a resource changed", lambda: self.write("Resources/screens/layout.json", b"[]"), "layout.json does not"),
            ("a file added", lambda: self.write("Resources/extra.txt", b"x"), "extra.txt is not sealed"),
            ("a file removed", lambda: os.remove(os.path.join(self.contents, "MacOS/game.dll")), "game.dll, which is"),
            ("Info.plist changed",
             lambda: self.write("Info.plist", self.read("Info.plist").replace(b"1.0.0", b"1.0.1")), "special slot -1"),
            ("a library signed again",
             lambda: self.write("MacOS/libboth.dylib", macho.sign(self.read("MacOS/libboth.dylib"), "other")),
             "cdhash of MacOS/libboth.dylib"),
            ("code for the other Mac",
             lambda: self.write("MacOS/libboth.dylib", universal(tiny_macho("x86_64"), tiny_macho("arm64"))),
             "x86_64 and arm64"),
            ("the program signed without the bundle",
             lambda: self.write("MacOS/game", macho.sign(tiny_macho(filetype=2), "org.example.Game", main=True)),
             "special slot -1"),
        ]
        for what, change, problem in cases:
            with self.subTest(what):
                self.make_bundle()
                change()
                with self.assertRaises(SystemExit) as stopped:
                    self.check()
                self.assertIn(problem, str(stopped.exception))


if __name__ == "__main__":
    unittest.main()
