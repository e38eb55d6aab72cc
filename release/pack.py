#!/usr/bin/env python3
"""The release script's helpers: the licences of what a published game carries, a macOS icon, a zip."""
import glob
import json
import os
import re
import struct
import sys
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))

# Packages whose description names no licence: what their project publishes them under.
KNOWN = {
    # the same family as StbImageSharp, which names "Unlicense OR MIT"
    "StbTrueTypeSharp": "MIT",
}
# Of a choice ("A OR B"), the one the notices carry.
PREFERRED = ["MIT", "Zlib", "MS-PL"]
LICENCE_FILE = re.compile(r"(?i)^(licen[cs]e|copying)(\.(txt|md))?$")


def nuget_root():
    return os.environ.get("NUGET_PACKAGES") or os.path.expanduser("~/.nuget/packages")


def package_dir(name, version):
    return os.path.join(nuget_root(), name.lower(), version.lower())


def nuspec_fields(folder):
    nuspecs = glob.glob(os.path.join(folder, "*.nuspec"))
    if not nuspecs:
        return {}
    text = open(nuspecs[0], encoding="utf-8").read()
    fields = {}
    for key in ("authors", "copyright", "projectUrl"):
        m = re.search(rf"<{key}>([^<]*)</{key}>", text)
        if m:
            fields[key] = m.group(1).strip()
    m = re.search(r'<license type="(\w+)">([^<]*)</license>', text)
    if m:
        fields["license_" + m.group(1)] = m.group(2).strip()
    return fields


def choose(expression):
    options = [o.strip(" ()") for o in expression.split(" OR ")]
    for p in PREFERRED:
        if p in options:
            return p
    return options[0]


def notices(publish, out, extra_files):
    deps = json.load(open(os.path.join(publish, "Lanternvale.deps.json"), encoding="utf-8"))
    os.makedirs(out, exist_ok=True)
    index = ["Lanternvale carries these libraries and files; each one's licence is in the file named beside it.", ""]
    for key, lib in sorted(deps["libraries"].items()):
        name, version = key.split("/", 1)
        kind = lib.get("type")
        if kind not in ("package", "runtimepack"):
            continue
        folder = package_dir(name.replace("runtimepack.", ""), version)
        if not os.path.isdir(folder):
            sys.exit(f"pack.py: {name} {version} is not in the package folder {nuget_root()}: restore first.")
        fields = nuspec_fields(folder)
        safe = re.sub(r"[^A-Za-z0-9._-]", "_", name.replace("runtimepack.", ""))
        written = []
        for f in sorted(os.listdir(folder)):
            if LICENCE_FILE.match(f) or f.upper() == "THIRD-PARTY-NOTICES.TXT":
                target = f"{safe}-{f}"
                with open(os.path.join(folder, f), "rb") as src, open(os.path.join(out, target), "wb") as dst:
                    dst.write(src.read())
                written.append(target)
        if not written:
            expression = fields.get("license_expression") or KNOWN.get(name)
            if not expression:
                sys.exit(f"pack.py: {name} {version} names no licence and none is known for it; add it to KNOWN.")
            spdx = choose(expression)
            text_file = os.path.join(HERE, "licenses", spdx + ".txt")
            if not os.path.isfile(text_file):
                sys.exit(f"pack.py: {name} is under {spdx}, whose text release/licenses/{spdx}.txt lacks.")
            holder = fields.get("copyright") or "Copyright (c) " + fields.get("authors", name + " authors")
            target = f"{safe}-LICENSE.txt"
            with open(os.path.join(out, target), "w", encoding="utf-8") as dst:
                dst.write(f"{name} {version}, under {expression} (carried here under {spdx})\n")
                if fields.get("projectUrl"):
                    dst.write(fields["projectUrl"] + "\n")
                dst.write("\n" + holder + "\n\n" + open(text_file, encoding="utf-8").read())
            written.append(target)
        index.append(f"{name} {version}: {', '.join(written)}")
    for path in extra_files:
        target = os.path.basename(path)
        with open(path, "rb") as src, open(os.path.join(out, target), "wb") as dst:
            dst.write(src.read())
        index.append(f"{target.replace('-LICENSE.txt', '')} (the game's font): {target}")
    with open(os.path.join(out, "NOTICES.txt"), "w", encoding="utf-8") as f:
        f.write("\n".join(index) + "\n")


def icns(png, out):
    # an icns holds the picture as PNG data under the type of its size
    data = open(png, "rb").read()
    w, h = struct.unpack(">II", data[16:24])
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09", 32: b"ic11", 64: b"ic12"}
    if w != h or w not in kinds:
        sys.exit(f"pack.py: {png} is {w} x {h}; an icon needs a square of 32, 64, 128, 256 or 512.")
    entry = kinds[w] + struct.pack(">I", 8 + len(data)) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(entry)) + entry)


def zip_folder(folder, out):
    # the folder itself is the archive's one top entry; file modes are kept (the macOS program must stay runnable)
    base = os.path.dirname(os.path.abspath(folder))
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for root, dirs, files in os.walk(folder):
            dirs.sort()
            for name in sorted(files):
                path = os.path.join(root, name)
                z.write(path, os.path.relpath(path, base))


def menu_picture(png):
    # the title menu drawn: the logo's lantern-gold in the upper middle, on a picture far from flat
    import zlib
    data = open(png, "rb").read()
    w, h, depth, colour = struct.unpack(">IIBB", data[16:26])
    if depth != 8 or colour not in (2, 6):
        sys.exit(f"pack.py: {png} is not an 8-bit RGB or RGBA picture")
    pos, idat = 8, b""
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        if kind == b"IDAT":
            idat += data[pos + 8:pos + 8 + n]
        pos += 12 + n
    raw, bpp = zlib.decompress(idat), 4 if colour == 6 else 3
    stride, prev, rows, i = w * bpp, bytearray(w * bpp), [], 0
    for _ in range(h):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b, c = prev[x], prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    colours, gold = set(), 0
    for y in range(0, h, 2):
        for x in range(0, w, 2):
            r, g, b = rows[y][x * bpp:x * bpp + 3]
            colours.add((r, g, b))
            if y < h // 2 and w // 4 < x < 3 * w // 4 and r > 230 and g > 150 and b < 150:
                gold += 1
    if len(colours) < 20 or gold < 100:
        sys.exit(f"pack.py: {png} does not show the menu ({len(colours)} colours, {gold} title pixels)")
    print(f"menu picture: {w} x {h}, {len(colours)} colours, {gold} title pixels")


if __name__ == "__main__":
    command, args = sys.argv[1], sys.argv[2:]
    if command == "notices":
        notices(args[0], args[1], args[2:])
    elif command == "icns":
        icns(args[0], args[1])
    elif command == "zip":
        zip_folder(args[0], args[1])
    elif command == "menu-picture":
        menu_picture(args[0])
    else:
        sys.exit("usage: pack.py notices PUBLISH OUT [EXTRA...] | icns PNG OUT | zip FOLDER OUT")
