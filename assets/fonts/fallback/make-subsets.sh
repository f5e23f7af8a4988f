#!/usr/bin/env bash
# Rebuilds the fallback fonts in this folder: subsets of Noto fonts holding the characters that Lato lacks
# in the number and time texts of the cultures .NET offers (decimal separators, signs, the not-a-number and
# infinity symbols), with the whole block of each script but the Chinese ideographs.
# Needs fonttools (pyftsubset) and Debian's fonts-noto-core and fonts-noto-cjk packages (their files, at least:
# `apt-get download` and `dpkg-deb -x` into a folder given as NOTO_ROOT work without installing).
set -euo pipefail
cd "$(dirname "$0")"
root=${NOTO_ROOT:-}
core=$root/usr/share/fonts/truetype/noto
cjk=$root/usr/share/fonts/opentype/noto

subset() { # source-file output-name unicodes [extra pyftsubset options]
    local src=$1 out=$2 codes=$3
    shift 3
    pyftsubset "$src" --unicodes="$codes" --output-file="$out" --no-hinting --layout-features='' \
        --name-IDs='*' --name-languages='*' --drop-tables+=DSIG "$@"
}

for w in Regular Bold; do
    subset "$core/NotoSansArabic-$w.ttf"   "NotoSansArabic-$w.ttf"   U+0600-06FF
    subset "$core/NotoSansArmenian-$w.ttf" "NotoSansArmenian-$w.ttf" U+0530-058F
    subset "$core/NotoSansGeorgian-$w.ttf" "NotoSansGeorgian-$w.ttf" U+10A0-10FF
    subset "$core/NotoSansLao-$w.ttf"      "NotoSansLao-$w.ttf"      U+0E80-0EFF
    subset "$core/NotoSansMyanmar-$w.ttf"  "NotoSansMyanmar-$w.ttf"  U+1000-109F
    subset "$core/NotoSerifTibetan-$w.ttf" "NotoSerifTibetan-$w.ttf" U+0F00-0FFF
    # 非數值 / 非数值 (not a number) in Chinese; the Traditional Chinese face of the collection (number 3).
    subset "$cjk/NotoSansCJK-$w.ttc" "NotoSansCJKtc-$w.otf" U+503C,U+6570,U+6578,U+975E --font-number=3
done
