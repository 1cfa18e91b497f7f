"""Writes THIRD-PARTY-NOTICES.txt for a published build: the licence of every package its deps.json lists, read
from that package in the NuGet folder (its licence file, else the standard text of its licence expression with
its copyright line), the package's own third-party notices, and raylib's native library with what it bundles.

Usage: notices.py NUGET_FOLDER OUT DEPS_JSON...
Fails when a shipped package has no licence it can read, so a new dependency cannot ship without its notice.
"""
import json
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
LICENSES = os.path.join(HERE, "licenses")
TEXTS = {"MIT": "MIT.txt", "Zlib": "Zlib.txt"}
LICENSE_FILES = ["LICENSE", "LICENSE.txt", "LICENSE.TXT", "LICENSE.md", "license.txt"]
NOTICE_FILES = ["THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.TXT", "notices/THIRDPARTYNOTICES.txt"]


def standard(expression, copyright_line):
    name = TEXTS.get(expression)
    if name is None:
        return None
    text = open(os.path.join(LICENSES, name), encoding="utf-8").read()
    return text.replace("{copyright}", copyright_line)


def nuspec(folder):
    for f in os.listdir(folder):
        if f.endswith(".nuspec"):
            return open(os.path.join(folder, f), encoding="utf-8-sig").read()
    raise SystemExit(f"notices: no .nuspec in {folder}")


def tag(spec, name):
    m = re.search(rf"<{name}(?: [^>]*)?>([^<]*)</{name}>", spec)
    return m.group(1).strip() if m else None


def section(title, body):
    return f"{'=' * 78}\n{title}\n{'=' * 78}\n\n{body.strip()}\n\n"


def package(nuget, name, version):
    folder = os.path.join(nuget, name.lower(), version)
    if not os.path.isdir(folder):
        raise SystemExit(f"notices: {name} {version} is not in {nuget}")
    spec = nuspec(folder)
    expression = tag(spec, "license") or "?"
    if re.search(r'<license type="file">', spec):
        expression = "its licence file"
    copyright_line = tag(spec, "copyright") or f"Copyright (c) the {tag(spec, 'authors') or name} authors"
    copyright_line = copyright_line.replace("©", "Copyright (c)")
    text = None
    for f in LICENSE_FILES:
        if os.path.isfile(os.path.join(folder, f)):
            text = open(os.path.join(folder, f), encoding="utf-8-sig").read()
            break
    if text is None:
        text = standard(expression, copyright_line)
    if text is None:
        raise SystemExit(f"notices: no licence text for {name} {version} (licence '{expression}')")
    url = tag(spec, "projectUrl")
    out = section(f"{name} {version} ({expression})" + (f"\n{url}" if url else ""), text)
    for f in NOTICE_FILES:
        path = os.path.join(folder, f)
        if os.path.isfile(path):
            out += section(f"{name} {version}: its third-party notices", open(path, encoding="utf-8-sig").read())
    return out


def main(nuget, out_path, deps_files):
    seen = {}
    for deps in deps_files:
        for key, lib in json.load(open(deps, encoding="utf-8"))["libraries"].items():
            if lib["type"] in ("package", "runtimepack"):
                name, version = key.split("/")
                seen[name.removeprefix("runtimepack.")] = version
    if not seen:
        raise SystemExit("notices: the deps files list no packages")
    parts = [
        "Third-party notices for Ricochet Run\n\n"
        "Ricochet Run ships with the software below. Each is used under the licence quoted with it.\n\n"
    ]
    for name in sorted(seen, key=str.lower):
        parts.append(package(nuget, name, seen[name]))
        if name == "Raylib-cs":
            parts.append(open(os.path.join(LICENSES, "raylib-native.txt"), encoding="utf-8").read().strip() + "\n\n")
    with open(out_path, "w", encoding="utf-8", newline="\n") as f:
        f.write("".join(parts))


if __name__ == "__main__":
    if len(sys.argv) < 4:
        raise SystemExit(__doc__)
    main(sys.argv[1], sys.argv[2], sys.argv[3:])
