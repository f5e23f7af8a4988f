#!/usr/bin/python3
"""Makes the fallback fonts in assets/fonts/fallback: for every character the game can show that Lato lacks (the
texts of every language file, and every date, time and number text of every .NET culture, listed by
CultureCharacters.cs), the first Noto font that has it, cut to the characters it is chosen for. Layout tables are
kept so that Arabic and the Indic scripts are shaped. Needs fonttools and Debian's fonts-noto-core and
fonts-noto-cjk (or their files under NOTO_ROOT).

    python3 make-fallbacks.py CULTURE-CHARACTERS.txt
"""
import glob, json, os, subprocess, sys
from fontTools.ttLib import TTFont, TTCollection

here = os.path.dirname(os.path.abspath(__file__))
fonts = os.path.join(os.path.dirname(os.path.dirname(here)), "assets", "fonts")
out = os.path.join(fonts, "fallback")
lang = os.path.join(os.path.dirname(fonts), "lang")
root = os.environ.get("NOTO_ROOT", "")
core = root + "/usr/share/fonts/truetype/noto"
cjk = root + "/usr/share/fonts/opentype/noto"
# Sans before serif, the common scripts first; the CJK collection's Simplified Chinese face (number 2) for the Han
# ideographs, kana and Hangul.
PREFERRED = ["NotoSansArabic", "NotoSansHebrew", "NotoSansThai", "NotoSansDevanagari", "NotoSansBengali"]

def codes(path):
    return TTFont(path, lazy=True).getBestCmap().keys()

def wanted():
    chars = set()
    for line in open(sys.argv[1]):
        if line.strip(): chars.add(int(line, 16))
    for path in glob.glob(os.path.join(lang, "*.json")):
        doc = json.load(open(path, encoding="utf-8"))
        for text in [doc["name"], *doc["texts"].values()]:
            chars.update(ord(c) for c in text)
    return chars

def invisible(c):
    # Format characters (bidi and joining marks) and controls take no room; the game does not draw them.
    import unicodedata
    return unicodedata.category(chr(c)) in ("Cf", "Cc", "Zl", "Zp")

def main():
    lato = set(codes(os.path.join(fonts, "Lato-Semibold.ttf"))) & set(codes(os.path.join(fonts, "Lato-Black.ttf")))
    left = sorted(c for c in wanted() if c not in lato and not invisible(c) and c > 0x20)
    regular = sorted(glob.glob(core + "/NotoSans*-Regular.ttf")) + sorted(glob.glob(core + "/NotoSerif*-Regular.ttf"))
    regular = [p for p in regular if "Display" not in p and "UI-" not in p and "Mono" not in p]
    regular.sort(key=lambda p: (os.path.basename(p).split("-")[0] not in PREFERRED, "Serif" in p, p))
    chosen = {}
    cjk_face = TTCollection(cjk + "/NotoSansCJK-Regular.ttc").fonts[2].getBestCmap()
    for path in regular:
        have = set(codes(path))
        take = [c for c in left if c in have]
        if take: chosen[path] = take
        left = [c for c in left if c not in have]
    han = [c for c in left if c in cjk_face]
    left = [c for c in left if c not in cjk_face]
    for old in glob.glob(os.path.join(out, "Noto*")): os.remove(old)
    for path, take in chosen.items():
        family = os.path.basename(path).split("-")[0]
        bold = path.replace("-Regular.ttf", "-Bold.ttf")
        for weight, source in (("Regular", path), ("Bold", bold if os.path.exists(bold) else path)):
            subset(source, os.path.join(out, f"{family}-{weight}.ttf"), take)
    if han:
        for weight in ("Regular", "Bold"):
            subset(f"{cjk}/NotoSansCJK-{weight}.ttc", os.path.join(out, f"NotoSansCJKsc-{weight}.otf"), han, "--font-number=2")
    for c in left: print(f"no Noto font has U+{c:04X}", file=sys.stderr)
    print(f"{len(chosen) + (1 if han else 0)} fonts; {len(left)} characters without one")

def subset(source, target, take, *extra):
    subprocess.run(["pyftsubset", source, "--unicodes=" + ",".join(f"U+{c:04X}" for c in take), "--output-file=" + target,
                    "--no-hinting", "--layout-features=*", "--name-IDs=*", "--name-languages=*", "--drop-tables+=DSIG", *extra],
                   check=True)

main()
