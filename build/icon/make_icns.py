"""Writes an Apple icon file (.icns) whose entries are PNG images: OUT then PNG:TYPE pairs (e.g. icon-128.png:ic07)."""
import struct
import sys


def main(out, entries):
    body = b""
    for entry in entries:
        path, kind = entry.rsplit(":", 1)
        data = open(path, "rb").read()
        body += kind.encode("ascii") + struct.pack(">I", len(data) + 8) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", len(body) + 8) + body)


if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2:])
