"""Zips a folder the way players unpack it: OUT.zip holds FOLDER's entries under FOLDER's own name, with each
file's Unix mode (so the macOS program and the Linux one stay executable) and links kept as links.

Usage: pack.py OUT.zip FOLDER [FOLDER...]
"""
import os
import stat
import sys
import time
import zipfile

# One fixed time for every entry, so two packs of the same build are the same bytes.
STAMP = time.localtime(315532800 + 86400)[:6]


def add(z, path, name):
    st = os.lstat(path)
    info = zipfile.ZipInfo(name, STAMP)
    info.create_system = 3  # Unix, so the mode below is read
    if stat.S_ISLNK(st.st_mode):
        info.external_attr = (stat.S_IFLNK | 0o777) << 16
        z.writestr(info, os.readlink(path))
    elif stat.S_ISDIR(st.st_mode):
        info.filename = name.rstrip("/") + "/"
        info.external_attr = (stat.S_IFDIR | 0o755) << 16 | 0x10
        z.writestr(info, b"")
    else:
        mode = 0o755 if st.st_mode & 0o111 else 0o644
        info.external_attr = (stat.S_IFREG | mode) << 16
        info.compress_type = zipfile.ZIP_DEFLATED
        with open(path, "rb") as f:
            z.writestr(info, f.read(), compresslevel=9)


def main(out, folders):
    with zipfile.ZipFile(out, "w") as z:
        for folder in folders:
            folder = folder.rstrip("/")
            base = os.path.dirname(folder)
            add(z, folder, os.path.relpath(folder, base))
            for root, dirs, files in os.walk(folder):
                dirs.sort()
                for d in dirs:
                    p = os.path.join(root, d)
                    add(z, p, os.path.relpath(p, base))
                for f in sorted(files):
                    p = os.path.join(root, f)
                    add(z, p, os.path.relpath(p, base))


if __name__ == "__main__":
    if len(sys.argv) < 3:
        raise SystemExit(__doc__)
    main(sys.argv[1], sys.argv[2:])
