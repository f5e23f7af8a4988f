#!/usr/bin/env bash
# Makes the fallback fonts in assets/fonts/fallback again: lists the characters of every culture's dates, times
# and numbers (with this machine's .NET and its ICU), then cuts the Noto fonts to them and to the language files'.
# Needs the .NET SDK, fonttools (Debian: fonttools) and fonts-noto-core and fonts-noto-cjk (or their files under
# NOTO_ROOT).
set -euo pipefail
cd "$(dirname "$0")"
chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
dotnet run CultureCharacters.cs > "$chars"
/usr/bin/python3 make-fallbacks.py "$chars"
