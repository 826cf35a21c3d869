#!/usr/bin/env python3
"""Wraps a 256x256 PNG into a Windows .ico file (one entry holding the PNG as it is, as Windows reads since Vista)."""
import struct, sys

png = open(sys.argv[1], "rb").read()
if png[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("make-ico.py: the icon is not a PNG")
width, height = struct.unpack(">II", png[16:24])
if (width, height) != (256, 256):
    sys.exit(f"make-ico.py: the icon is {width}x{height}, not 256x256")
# ICONDIR, then one ICONDIRENTRY (0 stands for 256 in its width and height bytes), then the image.
header = struct.pack("<HHH", 0, 1, 1)
entry = struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(png), 6 + 16)
open(sys.argv[2], "wb").write(header + entry + png)
