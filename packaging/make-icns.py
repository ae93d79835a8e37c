#!/usr/bin/env python3
"""Packs PNG icons into a macOS .icns file (the PNG-based entry types). Usage: make-icns.py OUT.icns ICON_DIR"""
import struct
import sys
from pathlib import Path

# icns entry types that hold PNG data, by pixel size.
TYPES = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}


def main():
    out, folder = Path(sys.argv[1]), Path(sys.argv[2])
    entries = b""
    for size, kind in TYPES.items():
        data = (folder / f"fletch-{size}.png").read_bytes()
        entries += kind + struct.pack(">I", len(data) + 8) + data
    out.write_bytes(b"icns" + struct.pack(">I", len(entries) + 8) + entries)


if __name__ == "__main__":
    main()
