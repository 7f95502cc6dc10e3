"""Tests of notices.py: `python3 -m unittest discover -s packaging`."""
import json
import os
import subprocess
import sys
import tempfile
import unittest

SCRIPT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "notices.py")
ELF = b"\x7fELF" + bytes(60)


class NoticesTests(unittest.TestCase):
    def setUp(self):
        self.root = tempfile.TemporaryDirectory()
        self.addCleanup(self.root.cleanup)
        top = self.root.name
        self.build, self.packages = os.path.join(top, "build"), os.path.join(top, "packages")
        os.makedirs(self.build)
        for name in ("tapgame", "libSDL3.so"):
            self.write(os.path.join(self.build, name), ELF)
        # A package that ships a library and names its licence only by SPDX; one that brings its own licence file.
        self.package("ppy.SDL3-CS", "1.0", nuspec='<license type="expression">MIT</license><copyright>(c) SDL3-CS</copyright>')
        self.package("Plain", "2.0", licence="The Plain licence, in full.")
        # One that names its licence by SPDX and ships only a notice of what it is made from, as .NET's libraries do.
        self.package("System.Noted", "4.0", nuspec='<license type="expression">MIT</license><copyright>(c) Noted</copyright>',
                     notices="Noted is made from these, under their licences.")
        self.deps = os.path.join(top, "tapgame.deps.json")
        self.write_deps({"ppy.SDL3-CS/1.0": {"native": {"runtimes/linux-x64/native/libSDL3.so": {}}},
                         "Plain/2.0": {"runtime": {"lib/net10.0/Plain.dll": {}}},
                         "System.Noted/4.0": {"runtime": {"lib/net10.0/System.Noted.dll": {}}}})
        self.notices = os.path.join(self.build, "THIRD-PARTY-NOTICES.txt")

    def write(self, path, data):
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(data if isinstance(data, bytes) else data.encode())

    def package(self, name, version, nuspec="", licence=None, notices=None):
        folder = os.path.join(self.packages, name.lower(), version)
        self.write(os.path.join(folder, f"{name.lower()}.nuspec"),
                   f'<package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata>{nuspec}'
                   "</metadata></package>")
        if licence:
            self.write(os.path.join(folder, "LICENSE.txt"), licence)
        if notices:
            self.write(os.path.join(folder, "THIRD-PARTY-NOTICES.TXT"), notices)

    def drop_from_notices(self, part):
        with open(self.notices, encoding="utf-8") as f:
            text = f.read()
        start = text.index("Packages: System.Noted 4.0")
        self.assertIn(part, text[start:])
        self.write(self.notices, text[:start] + text[start:].replace(part, "", 1))

    def write_deps(self, libraries):
        target = ".NETCoreApp,Version=v10.0/linux-x64"
        self.write(self.deps, json.dumps({
            "runtimeTarget": {"name": target},
            "targets": {target: libraries},
            "libraries": {key: {"type": "package"} for key in libraries}}))

    def run_script(self, command):
        env = dict(os.environ, NUGET_PACKAGES=self.packages)
        return subprocess.run([sys.executable, SCRIPT, command, self.build, self.deps, self.notices],
                              capture_output=True, text=True, env=env)

    def test_made_notices_carry_each_licence_and_pass_their_check(self):
        made = self.run_script("make")
        self.assertEqual(0, made.returncode, made.stderr)
        with open(self.notices, encoding="utf-8") as f:
            text = f.read()
        for expected in ("Packages: ppy.SDL3-CS 1.0\nFiles: libSDL3.so\n", "Packages: Plain 2.0\nFiles: tapgame (compiled into the program)\n",
                         "(c) SDL3-CS", "Permission is hereby granted", "zlib licence", "The Plain licence, in full."):
            self.assertIn(expected, text)
        noted = text[text.index("Packages: System.Noted 4.0"):]
        self.assertIn("Noted is made from these", noted)
        self.assertRegex(noted, r"The MIT licence\n\n\(c\) Noted\n\nPermission is hereby granted")

    def test_the_check_fails_for_what_no_entry_names(self):
        cases = [
            ("a library that starts shipping", lambda: self.write(os.path.join(self.build, "sub", "libmystery.so"), ELF),
             "libmystery.so is in the build, but no entry of the notices names it"),
            ("a font", lambda: self.write(os.path.join(self.build, "assets", "other.ttf"), b"font"),
             "other.ttf is in the build"),
            ("a package added", lambda: self.write_deps({"ppy.SDL3-CS/1.0": {"native": {"libSDL3.so": {}}},
                                                          "Plain/2.0": {"runtime": {"Plain.dll": {}}},
                                                          "System.Noted/4.0": {"runtime": {"System.Noted.dll": {}}},
                                                          "New/3.0": {"runtime": {"New.dll": {}}}}),
             "the package New 3.0 ships in the build"),
            ("an SPDX licence given only by the package's notice file", lambda: self.drop_from_notices("The MIT licence\n\n(c) Noted\n"),
             "the entry of System.Noted 4.0 lacks the text of its licence, MIT, under its copyright line ((c) Noted)"),
            ("its text without the copyright line", lambda: self.drop_from_notices("(c) Noted\n"),
             "the entry of System.Noted 4.0 lacks the text of its licence, MIT"),
        ]
        for what, change, problem in cases:
            with self.subTest(what):
                self.setUp()
                self.assertEqual(0, self.run_script("make").returncode)
                change()
                checked = self.run_script("check")
                self.assertNotEqual(0, checked.returncode)
                self.assertIn(problem, checked.stderr)

    def test_a_licence_text_cannot_pass_for_an_entry(self):
        # The font's licence is in Debian's copyright format, whose "Files:" lines must not count as entries.
        self.assertEqual(0, self.run_script("make").returncode)
        with open(self.notices, "a", encoding="utf-8") as f:
            f.write("-" * 100 + "\nFiles: libmystery.so\n")
        self.write(os.path.join(self.build, "libmystery.so"), ELF)
        self.assertIn("libmystery.so is in the build", self.run_script("check").stderr)


if __name__ == "__main__":
    unittest.main()
