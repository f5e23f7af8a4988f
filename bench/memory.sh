#!/usr/bin/env bash
# Lumen's resident memory over a long stretch of play: publishes lumen as it ships (NativeAOT), runs it in an X
# server of its own with 5 taps a second on the bulb (LUMEN_MEASURE_TAPS), and samples /proc/PID/smaps_rollup.
#
#   bench/memory.sh [--minutes M] [--every S] [--binary PATH]
#
# Prints one line per sample (seconds, resident, anonymous and file-backed MB) and, at the end, the resident
# memory at the first minute, the highest after it, and whether play stayed within 5 % of the first minute.
# A breakdown of the last sample by mapping (the heap, anonymous memory, each library) follows.
set -uo pipefail
cd "$(dirname "$0")/.."

minutes=60
every=10
binary=""
while [ $# -gt 0 ]; do
    case "$1" in
        --minutes) minutes=$2; shift 2 ;;
        --every) every=$2; shift 2 ;;
        --binary) binary=$2; shift 2 ;;
        *) echo "Unknown option $1" >&2; exit 2 ;;
    esac
done
work=$(mktemp -d)
xpid=""
cleanup() { [ -n "${pid:-}" ] && kill "$pid" 2>/dev/null; [ -n "$xpid" ] && kill "$xpid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
if [ -z "$binary" ]; then
    rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ {print $2; exit}')
    echo "Publishing lumen for ${rid:-this machine} (NativeAOT)..." >&2
    dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r "$rid" -nologo -v q -o "$work/lumen" >/dev/null ||
        { echo "Publishing lumen failed" >&2; exit 1; }
    binary=$work/lumen/lumen
fi

n=$(( 300 + RANDOM % 300 ))
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xpid=$!
for _ in $(seq 50); do [ -S "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
seconds=$((minutes * 60))
mkdir -p "$work/data"
DISPLAY=":$n" LUMEN_MEASURE_TAPS=5 LUMEN_MEASURE_SECONDS=$((seconds + 5)) "$binary" --data-dir "$work/data" >/dev/null 2>&1 &
pid=$!

echo "seconds resident-MB anonymous-MB file-MB"
t=0
start=$(date +%s)
while [ "$t" -le "$seconds" ] && kill -0 "$pid" 2>/dev/null; do
    awk -v t="$t" '/^Rss:/ {r=$2} /^Anonymous:/ {a=$2} END {printf "%d %.1f %.1f %.1f\n", t, r/1024, a/1024, (r-a)/1024}' \
        /proc/"$pid"/smaps_rollup | tee -a "$work/samples"
    cp /proc/"$pid"/smaps "$work/smaps" 2>/dev/null
    t=$((t + every))
    sleep $((start + t - $(date +%s) > 0 ? start + t - $(date +%s) : 0))
done

awk '$1 >= 60 && !base {base=$2} $1 > 60 && $2 > max {max=$2} END {
    if (!base) { print "The game did not run for a minute."; exit 1 }
    printf "\nresident at 1 minute %.1f MB, highest after it %.1f MB (%+.1f %%): %s\n", base, max, (max/base-1)*100,
        (max <= base * 1.05) ? "flat within 5 %" : "grows by more than 5 %" }' "$work/samples"
echo
echo "Resident memory of the last sample by mapping (kB):"
awk '/^[0-9a-f]+-[0-9a-f]+ / {name = ($6 == "") ? "[anonymous]" : $6} /^Rss:/ {r[name] += $2}
     END {for (n in r) if (r[n] >= 256) printf "%8d %s\n", r[n], n}' "$work/smaps" | sort -rn
awk '/"key": "lvl"/ {f = 1} f && /"value"/ {gsub(/[^0-9]/, "", $2); print "level reached: " $2; exit}' "$work/data/prefs.json" 2>/dev/null
