#!/usr/bin/python3
"""Cuts the game's fonts out of Noto Sans CJK SC.

The face "Noto Sans CJK SC" (face 2 of Debian's fonts-noto-cjk collections) covers Latin, the accents and
Chinese in one design, but it weighs 16 MB. The game needs only the characters its texts use, so this tool
keeps those: the ones listed in tools/fonts/charset.txt plus every Chinese character it finds in the
game's data (assets/**/*.json, assets/**/*.txt) and code (src/Game/**/*.cs).

    apt-get install fonts-noto-cjk python3-fonttools      # once, as root
    /usr/bin/python3 tools/fonts/subset_fonts.py          # writes assets/Fonts/Vortana-{Regular,Bold}.otf + OFL.txt
    /usr/bin/python3 tools/fonts/subset_fonts.py --check  # only reports characters the committed fonts lack

Use /usr/bin/python3: Debian's fontTools is not visible to other Python installs.
"""
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CHARSET = os.path.join(ROOT, "tools", "fonts", "charset.txt")
OUT_DIR = os.path.join(ROOT, "assets", "Fonts")
NOTO_DIR = "/usr/share/fonts/opentype/noto"
FACE_SC = 2  # faces of the collection: 0 JP, 1 KR, 2 SC, 3 TC, 4 HK, 5-9 Mono
FACES = [("Regular", "NotoSansCJK-Regular.ttc"), ("Bold", "NotoSansCJK-Bold.ttc")]
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
FAMILY = "Vortana"
MAX_BYTES = 1024 * 1024

RANGE = re.compile(r"^U\+([0-9A-Fa-f]{4,6})\.\.U\+([0-9A-Fa-f]{4,6})$")


def is_chinese(cp):
    return (0x3000 <= cp <= 0x303F or 0x3400 <= cp <= 0x4DBF or 0x4E00 <= cp <= 0x9FFF
            or 0xF900 <= cp <= 0xFAFF or 0xFF00 <= cp <= 0xFFEF)


def read_charset(path):
    cps = set()
    with open(path, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.rstrip("\r\n")
            if line.startswith("#"):
                continue
            m = RANGE.match(line.strip())
            if m:
                lo, hi = int(m.group(1), 16), int(m.group(2), 16)
                if lo > hi:
                    sys.exit(f"{path}:{n}: range {line.strip()} runs backwards")
                cps.update(range(lo, hi + 1))
                continue
            cps.update(ord(ch) for ch in line)
    cps.discard(0x0A)
    cps.discard(0x0D)
    cps.discard(0x09)
    return cps


def scan_texts():
    """Chinese characters used by the game's data and code, with one file each for messages."""
    found = {}
    places = [(os.path.join(ROOT, "assets"), (".json", ".txt")), (os.path.join(ROOT, "src", "Game"), (".cs",))]
    for top, exts in places:
        if not os.path.isdir(top):
            continue
        for folder, _, files in os.walk(top):
            if os.sep + "bin" in folder or os.sep + "obj" in folder:
                continue
            for name in files:
                if not name.endswith(exts):
                    continue
                path = os.path.join(folder, name)
                try:
                    text = open(path, encoding="utf-8").read()
                except (UnicodeDecodeError, OSError) as e:
                    print(f"warning: skipping {os.path.relpath(path, ROOT)}: {e}", file=sys.stderr)
                    continue
                for ch in text:
                    cp = ord(ch)
                    if is_chinese(cp):
                        found.setdefault(cp, os.path.relpath(path, ROOT))
    return found


def cmap_of(path):
    font = TTFont(path, lazy=True)
    return set(font.getBestCmap().keys())


def describe(cp):
    return f"U+{cp:04X} {chr(cp)!r}"


def licence_text(copyright_line):
    """The OFL 1.1 text as Debian ships it for fonts-noto-cjk, with the font's copyright on top."""
    try:
        lines = open(LICENCE_SOURCE, encoding="utf-8").read().splitlines()
    except OSError as e:
        sys.exit(f"cannot read the licence from {LICENCE_SOURCE}: {e} (install fonts-noto-cjk)")
    # the licence paragraph is the "License: SIL-1.1" line followed by indented text
    starts = [i + 1 for i, l in enumerate(lines[:-1]) if l == "License: SIL-1.1" and lines[i + 1].startswith(" ")]
    if not starts:
        sys.exit(f"{LICENCE_SOURCE}: no 'License: SIL-1.1' paragraph")
    start = starts[0]
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break
        line = line[1:]
        body.append("" if line == "." else line)
    head = [
        "Vortana-Regular.otf and Vortana-Bold.otf are subsets of Noto Sans CJK SC (Regular and Bold),",
        "cut to the characters of the game's texts by tools/fonts/subset_fonts.py.",
        "",
        copyright_line,
        "Noto is a trademark of Google Inc.",
        "",
    ]
    return "\n".join(head + body) + "\n"


def rename(font, style):
    name = font["name"]
    full = f"{FAMILY} {style}"
    ps = f"{FAMILY}-{style}"
    for rec in list(name.names):
        if rec.nameID in (1, 4, 6, 16, 17, 3):
            name.removeNames(nameID=rec.nameID)
    name.setName(FAMILY, 1, 3, 1, 0x409)
    name.setName(style, 2, 3, 1, 0x409)
    name.setName(f"{ps};subset of Noto Sans CJK SC", 3, 3, 1, 0x409)
    name.setName(full, 4, 3, 1, 0x409)
    name.setName(ps, 6, 3, 1, 0x409)
    name.setName(f"Subset of Noto Sans CJK SC {style} for the game Vortana", 10, 3, 1, 0x409)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [ps]
        top = cff.topDictIndex[0]
        for key in ("FullName", "FamilyName"):
            if hasattr(top, key):
                setattr(top, key, full if key == "FullName" else FAMILY)


def build(cps, check_only):
    missing_total = 0
    copyright_line = None
    for style, collection in FACES:
        out = os.path.join(OUT_DIR, f"{FAMILY}-{style}.otf")
        if check_only:
            if not os.path.exists(out):
                print(f"{os.path.relpath(out, ROOT)}: missing")
                missing_total += 1
                continue
            have = cmap_of(out)
            lack = sorted(cp for cp in cps if cp not in have)
            for cp in lack:
                print(f"{os.path.relpath(out, ROOT)}: lacks {describe(cp)}")
            missing_total += len(lack)
            continue

        src = os.path.join(NOTO_DIR, collection)
        if not os.path.exists(src):
            sys.exit(f"{src} not found: apt-get install fonts-noto-cjk")
        font = TTCollection(src).fonts[FACE_SC]
        if font["name"].getDebugName(1) != "Noto Sans CJK SC":
            sys.exit(f"{src}: face {FACE_SC} is '{font['name'].getDebugName(1)}', expected 'Noto Sans CJK SC'")
        copyright_line = font["name"].getDebugName(0)
        available = set(font.getBestCmap().keys())
        absent = sorted(cp for cp in cps if cp not in available)
        if absent:
            sys.exit(f"Noto Sans CJK SC {style} has no glyph for {', '.join(describe(c) for c in absent)}: "
                     "take them out of charset.txt (or out of the text that uses them)")

        opts = subset.Options()
        opts.layout_features = ["kern", "liga", "ccmp", "locl"]
        opts.drop_tables += ["VORG", "vhea", "vmtx", "BASE", "DSIG"]
        opts.name_IDs = ["*"]
        opts.name_languages = ["*"]
        opts.notdef_outline = True
        opts.recalc_bounds = True
        opts.desubroutinize = True
        sub = subset.Subsetter(opts)
        sub.populate(unicodes=sorted(cps))
        sub.subset(font)
        rename(font, style)
        os.makedirs(OUT_DIR, exist_ok=True)
        font.recalcTimestamp = False   # same input, same bytes: no noise in the history
        font.save(out)
        size = os.path.getsize(out)
        glyphs = len(font.getGlyphOrder())
        print(f"{os.path.relpath(out, ROOT)}: {glyphs} glyphs, {size / 1024:.0f} KiB")
        if size > MAX_BYTES:
            sys.exit(f"{out} is {size} bytes, over the {MAX_BYTES} byte budget: trim charset.txt")
        lack = sorted(cp for cp in cps if cp not in cmap_of(out))
        if lack:
            sys.exit(f"{out}: the subset lost {', '.join(describe(c) for c in lack)}")

    if check_only:
        print("all characters present" if missing_total == 0 else f"{missing_total} missing: rerun without --check")
        return 1 if missing_total else 0

    with open(os.path.join(OUT_DIR, "OFL.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(licence_text(copyright_line))
    print(f"{os.path.relpath(os.path.join(OUT_DIR, 'OFL.txt'), ROOT)} written")
    return 0


def main(argv):
    check_only = "--check" in argv
    unknown = [a for a in argv if a != "--check"]
    if unknown:
        sys.exit(f"unknown option {unknown[0]!r}; usage: subset_fonts.py [--check]")
    cps = read_charset(CHARSET)
    scanned = scan_texts()
    extra = {cp: where for cp, where in scanned.items() if cp not in cps}
    for cp, where in sorted(extra.items()):
        print(f"note: {describe(cp)} from {where} is not in charset.txt; included anyway (add it to the list)")
    cps.update(extra)
    print(f"{len(cps)} characters ({sum(1 for c in cps if is_chinese(c))} Chinese or full-width)")
    return build(cps, check_only)


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
