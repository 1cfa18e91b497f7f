"""Checks the layout of the release archives that build/release.sh wrote, as each system will read them.

Usage: check-release.py FOLDER   (the folder with RicochetRun-VERSION-RID archives)
Linux: the executable (with its mode), the .desktop file, the icons, the install note, raylib's native.
Windows: RicochetRun.exe is a windowed (GUI subsystem) program with the game's icon, raylib.dll beside it.
macOS: Ricochet Run.app with Info.plist naming an executable that is there and executable, the .icns icon,
raylib's native for the right processor, on Apple silicon every program and library signed. Every archive: LICENSE.txt, THIRD-PARTY-NOTICES.txt, no chart libraries.
"""
import glob
import io
import os
import plistlib
import re
import stat
import struct
import sys
import tarfile
import zipfile

problems = []


def need(ok, what):
    if not ok:
        problems.append(what)
    return ok


def common(name, files, top):
    for f in ("LICENSE.txt", "THIRD-PARTY-NOTICES.txt"):
        need(f"{top}/{f}" in files, f"{name}: no {f}")
    notices = files.get(f"{top}/THIRD-PARTY-NOTICES.txt")
    if notices is not None:
        text = notices().decode("utf-8")
        for package in ("Raylib-cs", "raylib 5.5", "Jitter2", "MessagePack", "System.CommandLine", "Microsoft.NETCore.App.Runtime"):
            need(package in text, f"{name}: THIRD-PARTY-NOTICES.txt names no {package}")
    for path in files:
        need(not re.search(r"(ScottPlot|SkiaSharp|HarfBuzzSharp)", path, re.I), f"{name}: ships a chart library ({path})")
    need(any(p.endswith("/Content/Resources/icon.png") for p in files), f"{name}: no window icon in the content")
    need(any(p.endswith("/Content/Levels/Level01.json") for p in files), f"{name}: no levels in the content")


def pe_subsystem_and_icon(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return None, False
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    optional_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    rsrc_rva, rsrc_size = struct.unpack_from("<II", data, dirs + 2 * 8)
    has_icon = False
    if rsrc_size:
        table = opt + optional_size
        for i in range(sections):
            s = table + 40 * i
            vsize, vaddr, rawsize, rawptr = struct.unpack_from("<IIII", data, s + 8)
            if vaddr <= rsrc_rva < vaddr + max(vsize, rawsize):
                root = rawptr + (rsrc_rva - vaddr)
                named, ids = struct.unpack_from("<HH", data, root + 12)
                for e in range(named + ids):
                    entry_id = struct.unpack_from("<I", data, root + 16 + 8 * e)[0]
                    has_icon |= entry_id == 14  # RT_GROUP_ICON
    return subsystem, has_icon


def macho_signed(data):
    """Whether a 64-bit Mach-O file carries a code signature (LC_CODE_SIGNATURE)."""
    if data[:4] != b"\xcf\xfa\xed\xfe":
        return False
    commands = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    for _ in range(commands):
        command, size = struct.unpack_from("<II", data, offset)
        if command == 0x1D:
            return True
        offset += size
    return False


def check_linux(path):
    name = os.path.basename(path)
    with tarfile.open(path) as t:
        members = {m.name: m for m in t.getmembers()}
        top = name.removesuffix(".tar.gz")
        files = {n: (lambda n=n: t.extractfile(members[n]).read()) for n, m in members.items() if m.isfile()}
        exe = members.get(f"{top}/RicochetRun")
        if need(exe is not None and exe.isfile(), f"{name}: no {top}/RicochetRun"):
            need(exe.mode & 0o111 != 0, f"{name}: RicochetRun is not executable")
            need(files[exe.name]()[:4] == b"\x7fELF", f"{name}: RicochetRun is not an ELF program")
        need(f"{top}/libraylib.so" in files, f"{name}: no libraylib.so")
        desktop = files.get(f"{top}/ricochet-run.desktop")
        if need(desktop is not None, f"{name}: no ricochet-run.desktop"):
            text = desktop().decode("utf-8")
            for line in ("[Desktop Entry]", "Type=Application", "Name=Ricochet Run", "Icon=ricochet-run", "Exec="):
                need(line in text, f"{name}: the .desktop file has no '{line}'")
        for s in (16, 32, 48, 64, 128, 256, 512):
            icon = files.get(f"{top}/icons/hicolor/{s}x{s}/apps/ricochet-run.png")
            if need(icon is not None, f"{name}: no {s}x{s} icon"):
                png = icon()
                need(png[:8] == b"\x89PNG\r\n\x1a\n" and struct.unpack(">II", png[16:24]) == (s, s), f"{name}: the {s}x{s} icon is not a {s}x{s} PNG")
        need(f"{top}/INSTALL.txt" in files, f"{name}: no INSTALL.txt")
        common(name, files, top)


def zip_files(z):
    return {i.filename: (lambda i=i: z.read(i)) for i in z.infolist() if not i.is_dir()}


def check_windows(path):
    name = os.path.basename(path)
    with zipfile.ZipFile(path) as z:
        top = name.removesuffix(".zip")
        files = zip_files(z)
        exe = files.get(f"{top}/RicochetRun.exe")
        if need(exe is not None, f"{name}: no RicochetRun.exe"):
            subsystem, icon = pe_subsystem_and_icon(exe())
            need(subsystem == 2, f"{name}: RicochetRun.exe has subsystem {subsystem}, not 2 (a windowed program)")
            need(icon, f"{name}: RicochetRun.exe has no icon")
        need(f"{top}/raylib.dll" in files, f"{name}: no raylib.dll")
        need(f"{top}/RicochetRun.dll" in files, f"{name}: no RicochetRun.dll")
        common(name, files, top)


def check_macos(path, arm):
    name = os.path.basename(path)
    with zipfile.ZipFile(path) as z:
        top = name.removesuffix(".zip")
        files = zip_files(z)
        infos = {i.filename: i for i in z.infolist()}
        contents = f"{top}/Ricochet Run.app/Contents"
        plist = files.get(f"{contents}/Info.plist")
        if not need(plist is not None, f"{name}: no Ricochet Run.app/Contents/Info.plist"):
            return
        info = plistlib.load(io.BytesIO(plist()))
        for key in ("CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundleIconFile", "CFBundleShortVersionString"):
            need(key in info, f"{name}: Info.plist has no {key}")
        need(info.get("CFBundlePackageType") == "APPL", f"{name}: Info.plist's CFBundlePackageType is not APPL")
        exe = f"{contents}/MacOS/{info.get('CFBundleExecutable')}"
        if need(exe in files, f"{name}: no {exe}"):
            need((infos[exe].external_attr >> 16) & 0o111 != 0, f"{name}: {exe} is not executable")
        cpu = 0x0100000C if arm else 0x01000007
        for native in ("libraylib.dylib", "libcoreclr.dylib", "libSystem.Native.dylib"):
            data = files.get(f"{contents}/MacOS/{native}")
            if need(data is not None, f"{name}: no Contents/MacOS/{native}"):
                head = data()[:8]
                need(head[:4] == b"\xcf\xfa\xed\xfe" and struct.unpack("<i", head[4:8])[0] == cpu, f"{name}: {native} is not a Mach-O for this processor")
        if arm:
            # Apple silicon runs no unsigned code: every program and library needs at least an ad-hoc signature.
            for path, read in files.items():
                if path.startswith(f"{contents}/MacOS/") and (path.endswith(".dylib") or path == exe):
                    need(macho_signed(read()), f"{name}: {path} has no code signature")
        icon = files.get(f"{contents}/Resources/{info.get('CFBundleIconFile')}.icns")
        need(icon is not None and icon()[:4] == b"icns", f"{name}: no .icns icon in Contents/Resources")
        for f in ("LICENSE.txt", "THIRD-PARTY-NOTICES.txt"):
            need(f"{contents}/Resources/{f}" in files, f"{name}: no {f} in the app")
        common(name, files, top)


def main(folder):
    found = sorted(glob.glob(os.path.join(folder, "RicochetRun-*")))
    kinds = {"linux-x64": 0, "win-x64": 0, "osx-x64": 0, "osx-arm64": 0}
    for path in found:
        base = os.path.basename(path)
        if base.endswith("-linux-x64.tar.gz"):
            check_linux(path); kinds["linux-x64"] += 1
        elif base.endswith("-win-x64.zip"):
            check_windows(path); kinds["win-x64"] += 1
        elif base.endswith("-osx-x64.zip"):
            check_macos(path, False); kinds["osx-x64"] += 1
        elif base.endswith("-osx-arm64.zip"):
            check_macos(path, True); kinds["osx-arm64"] += 1
    for kind, n in kinds.items():
        need(n == 1, f"{n} archives for {kind}, not one")
    if problems:
        print("release layout: " + str(len(problems)) + " problem(s)")
        for p in problems:
            print("  " + p)
        sys.exit(1)
    print(f"release layout: ok ({', '.join(os.path.basename(p) for p in found)})")


if __name__ == "__main__":
    if len(sys.argv) != 2:
        raise SystemExit(__doc__)
    main(sys.argv[1])
