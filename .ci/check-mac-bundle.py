"""Checks an unpacked macOS release: Voskar.app's Info.plist names an executable and an icon that are there, keeps the
runtime's diagnostics endpoint off, and its minimum macOS is the one the README states.
  check-mac-bundle.py voskar-VERSION-osx-ARCH"""
import os
import plistlib
import sys

top = sys.argv[1]
contents = os.path.join(top, "Voskar.app", "Contents")
with open(os.path.join(contents, "Info.plist"), "rb") as f:
    info = plistlib.load(f)
problems = []
if not os.access(os.path.join(contents, "MacOS", info.get("CFBundleExecutable", "?")), os.X_OK):
    problems.append("the bundle's executable is missing or not executable")
icon = os.path.join(contents, "Resources", info.get("CFBundleIconFile", "?"))
if not os.path.isfile(icon) or open(icon, "rb").read(4) != b"icns":
    problems.append("the bundle's icon is missing or not an .icns")
if info.get("LSEnvironment", {}).get("DOTNET_EnableDiagnostics") != "0":
    problems.append("the diagnostics endpoint is not turned off")
minimum = info.get("LSMinimumSystemVersion", "")
with open(os.path.join(top, "README.md"), encoding="utf-8") as f:
    readme = " ".join(f.read().split())
if not minimum or f"macOS {minimum} or newer" not in readme:
    problems.append(f"the README does not state the minimum macOS ({minimum!r})")
if problems:
    print(f"{top}: " + "; ".join(problems), file=sys.stderr)
    sys.exit(1)
print(f"{top}: Voskar.app for macOS {minimum} or newer")
