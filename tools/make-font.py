#!/usr/bin/python3
"""Builds assets/fonts/TumbledownSans.otf: the Simplified Chinese face of Noto Sans CJK (Debian's
fonts-noto-cjk), cut down to the characters the game can show. Rerun it whenever a text under
assets/ (or a string in the code) gains a character; the desktop tests fail until then.

Needs Debian's python3-fonttools and fonts-noto-cjk:
    apt-get install -y fonts-noto-cjk python3-fonttools
"""
import json
import pathlib
import re
import sys

from fontTools.ttLib import TTCollection
from fontTools import subset

ROOT = pathlib.Path(__file__).resolve().parent.parent
COLLECTION = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
FAMILY = "Noto Sans CJK SC"
OUT_FONT = ROOT / "assets" / "fonts" / "TumbledownSans.otf"
OUT_LICENCE = ROOT / "assets" / "fonts" / "OFL.txt"
DEBIAN_COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright")

# Always present, whatever the texts say today: printable ASCII, Latin-1, the punctuation and
# symbols that translators reach for, and the full-width forms Chinese texts use.
BASE_RANGES = [
    (0x20, 0x7E),
    (0xA0, 0xFF),
    (0x2010, 0x2027),
    (0x2030, 0x203A),
    (0x2190, 0x2193),
    (0x2605, 0x2606),
    (0x3000, 0x301F),
    (0xFF01, 0xFF5E),
]
BASE_CHARS = "\u20ac\u2122\u00d7\u00f7\u2022\u2026\u221e"


def texts_under_assets():
    """Every character of every text the game reads: JSON string values and plain .txt files."""
    chars = set()
    assets = ROOT / "assets"
    for path in sorted(assets.rglob("*")):
        if not path.is_file():
            continue
        if path.suffix == ".json":
            try:
                doc = json.loads(path.read_text(encoding="utf-8"))
            except (ValueError, UnicodeDecodeError) as e:
                print(f"make-font: {path}: not readable JSON ({e}); its characters are skipped", file=sys.stderr)
                continue
            collect_json(doc, chars)
        elif path.suffix == ".txt" and path.parent.name != "fonts":
            chars.update(path.read_text(encoding="utf-8", errors="replace"))
    return chars


def collect_json(node, chars):
    if isinstance(node, str):
        chars.update(node)
    elif isinstance(node, list):
        for item in node:
            collect_json(item, chars)
    elif isinstance(node, dict):
        for key, value in node.items():
            chars.update(key)
            collect_json(value, chars)


STRING_LITERAL = re.compile(r'"(?:[^"\\\n]|\\.)*"')


def strings_in_code():
    """Non-ASCII characters of string literals in the C# sources (the host's sandbox, fallbacks)."""
    chars = set()
    for path in sorted((ROOT / "src").rglob("*.cs")):
        for literal in STRING_LITERAL.findall(path.read_text(encoding="utf-8", errors="replace")):
            chars.update(c for c in literal if ord(c) > 0x7E)
    return chars


def licence_text(font):
    """The OFL as Debian ships it, headed by the font's own copyright line."""
    lines = DEBIAN_COPYRIGHT.read_text(encoding="utf-8").splitlines()
    start = None
    for i, line in enumerate(lines):
        if line.strip() == "License: SIL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "):
            start = i + 1
    if start is None:
        sys.exit(f"make-font: no SIL-1.1 licence text in {DEBIAN_COPYRIGHT}")
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    name = font["name"]
    header = [
        f"{OUT_FONT.name} is a subset of {name.getDebugName(4)} (Noto Sans CJK, from Debian's fonts-noto-cjk),",
        "cut down by tools/make-font.py to the characters Tumbledown shows. Noto is a trademark of Google Inc.",
        "",
        name.getDebugName(0) or "",
        "",
    ]
    return "\n".join(header + body).rstrip() + "\n"


def main():
    if not COLLECTION.exists():
        sys.exit(f"make-font: {COLLECTION} missing: apt-get install -y fonts-noto-cjk")
    collection = TTCollection(str(COLLECTION), lazy=False)
    face = next((f for f in collection.fonts if f["name"].getDebugName(1) == FAMILY), None)
    if face is None:
        sys.exit(f"make-font: no face named {FAMILY} in {COLLECTION}")

    wanted = set()
    for lo, hi in BASE_RANGES:
        wanted.update(range(lo, hi + 1))
    wanted.update(ord(c) for c in BASE_CHARS)
    from_texts = {ord(c) for c in texts_under_assets() | strings_in_code() if not c.isspace() or c == " "}
    wanted.update(from_texts)

    # The base ranges are a wish list (the face lacks a few rare marks); a text's character is not.
    cmap = face.getBestCmap()
    missing = sorted(c for c in from_texts if c not in cmap)
    for c in missing:
        print(f"make-font: U+{c:04X} {chr(c)!r} is not in {FAMILY}; it will not show", file=sys.stderr)
    unicodes = sorted(c for c in wanted if c in cmap)

    options = subset.Options()
    options.layout_features = ["kern", "palt", "vert", "liga", "locl"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=unicodes)
    subsetter.subset(face)

    OUT_FONT.parent.mkdir(parents=True, exist_ok=True)
    face.save(str(OUT_FONT))
    OUT_LICENCE.write_text(licence_text(face), encoding="utf-8")
    print(f"make-font: {OUT_FONT.relative_to(ROOT)}: {len(unicodes)} characters, {OUT_FONT.stat().st_size} bytes")


if __name__ == "__main__":
    main()
