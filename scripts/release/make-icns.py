#!/usr/bin/env python3
"""Wraps a 256x256 PNG into a macOS .icns file (the 'ic08' entry holds PNG data as it is)."""
import struct, sys

png = open(sys.argv[1], "rb").read()
if png[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("make-icns.py: the icon is not a PNG")
entry = b"ic08" + struct.pack(">I", 8 + len(png)) + png
open(sys.argv[2], "wb").write(b"icns" + struct.pack(">I", 8 + len(entry)) + entry)
