#!/usr/bin/env bash
# Reads one release's section of CHANGELOG.md ("## [1.2.3] - YYYY-MM-DD", then "- " items) and writes it as
#   packaging/changelog.sh date VERSION        the release's date
#   packaging/changelog.sh appstream VERSION   an AppStream <release> with the items as its description
#   packaging/changelog.sh debian VERSION      a Debian changelog entry
# so the release notes and their date come from the one file, never from the day of the build.
set -euo pipefail
cd "$(dirname "$0")/.."
form=${1:-} version=${2:-}
heading=$(grep -E "^## \[${version//./\\.}\] - [0-9]{4}-[0-9]{2}-[0-9]{2}\$" CHANGELOG.md || true)
[ -n "$heading" ] || { echo "CHANGELOG.md has no section '## [$version] - YYYY-MM-DD'." >&2; exit 1; }
date=${heading##* - }
# The section's items, each joined onto one line.
items() {
    awk -v h="$heading" '
        $0 == h { on = 1; next }
        on && /^## / { exit }
        on && /^- / { if (item != "") print item; item = substr($0, 3); next }
        on && /^  +[^ ]/ && item != "" { sub(/^ +/, ""); item = item " " $0; next }
        on && /^$/ && item != "" { print item; item = "" }
        END { if (item != "") print item }
    ' CHANGELOG.md
}
# The words before the items, as one line ("The first release."); the version's name when there are none.
summary() {
    awk -v h="$heading" '
        $0 == h { on = 1; next }
        on && (/^## / || /^- /) { exit }
        on && NF { text = text (text == "" ? "" : " ") $0 }
        END { print text }
    ' CHANGELOG.md
}
xml() { sed -e 's/&/\&amp;/g' -e 's/</\&lt;/g' -e 's/>/\&gt;/g' -e 's/`//g'; }
case "$form" in
    date) echo "$date" ;;
    appstream)
        echo "    <release version=\"$version\" date=\"$date\">"
        echo "      <description>"
        text=$(summary)
        echo "        <p>$(echo "${text:-Lumen $version.}" | xml)</p>"
        echo "        <ul>"
        items | xml | sed 's|.*|          <li>&</li>|'
        echo "        </ul>"
        echo "      </description>"
        echo "    </release>"
        ;;
    debian)
        echo "lumen ($version) unstable; urgency=medium"
        echo
        items | sed 's/`//g' | while IFS= read -r item; do
            echo "$item" | fold -s -w 74 | sed -e 's/ *$//' | awk 'NR == 1 { print "  * " $0; next } { print "    " $0 }'
        done
        echo
        echo " -- The Lumen developers <lumen@users.noreply.github.com>  $(LC_ALL=C date -u -R -d "$date 12:00:00")"
        ;;
    *) echo "Usage: packaging/changelog.sh date|appstream|debian VERSION" >&2; exit 2 ;;
esac
