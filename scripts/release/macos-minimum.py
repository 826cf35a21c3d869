#!/usr/bin/env python3
"""Prints the macOS version a folder's programs and libraries need at least: the highest minimum that the
LC_BUILD_VERSION (or older LC_VERSION_MIN_MACOSX) load command of any Mach-O file in it names, every slice of a
universal file included. Usage: macos-minimum.py FOLDER [--each]"""
import os, struct, sys

LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION, PLATFORM_MACOS = 0x24, 0x32, 1

def slices(data):
    magic = data[:4]
    if magic in (b"\xca\xfe\xba\xbe", b"\xca\xfe\xba\xbf"):  # universal: big-endian table of slices
        wide = magic == b"\xca\xfe\xba\xbf"
        (count,) = struct.unpack(">I", data[4:8])
        step = 32 if wide else 20
        for i in range(count):
            entry = data[8 + i * step: 8 + (i + 1) * step]
            offset = struct.unpack(">Q", entry[8:16])[0] if wide else struct.unpack(">I", entry[8:12])[0]
            yield data[offset:]
    elif magic in (b"\xcf\xfa\xed\xfe", b"\xce\xfa\xed\xfe"):
        yield data

def minimum(image):
    wide = image[:4] == b"\xcf\xfa\xed\xfe"
    ncmds, = struct.unpack("<I", image[16:20])
    at = 32 if wide else 28
    found = None
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", image[at:at + 8])
        if cmd == LC_BUILD_VERSION:
            platform, minos = struct.unpack("<II", image[at + 8:at + 16])
            if platform == PLATFORM_MACOS: found = minos
        elif cmd == LC_VERSION_MIN_MACOSX:
            found, = struct.unpack("<I", image[at + 8:at + 12])
        at += size
    return found

def text(v):
    return f"{v >> 16}.{(v >> 8) & 0xff}" + (f".{v & 0xff}" if v & 0xff else "")

def main():
    folder, each = sys.argv[1], "--each" in sys.argv[2:]
    highest = None
    for root, _, files in os.walk(folder):
        for name in sorted(files):
            path = os.path.join(root, name)
            with open(path, "rb") as f:
                data = f.read()
            for image in slices(data):
                v = minimum(image)
                if v is None: continue
                if each: print(f"{text(v)}\t{os.path.relpath(path, folder)}")
                highest = v if highest is None or v > highest else highest
    if highest is None: sys.exit("macos-minimum.py: no Mach-O file with a minimum macOS version in " + folder)
    print(text(highest))

main()
