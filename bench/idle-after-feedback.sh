#!/usr/bin/env bash
#   bench/idle-after-feedback.sh
# CPU of lumen's idle window after a burst of feedback (12 instant clicks that complete the first level, a tooltip, a key press, notes), against
# lumen left alone and the floor program, over the same 30 s window, each on its own X server.
# Both programs are published as they ship (NativeAOT). The window opens once the screen is still: past the notes,
# the first bounce check (10 s after start) and the autosave of the progress the burst made (30 s of play).
set -u
cd "$(dirname "$0")/.."
work=$(mktemp -d)
rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ {print $2; exit}')
dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r "$rid" -nologo -v q -o "$work/lumen" >/dev/null || exit 1
dotnet publish bench/Lumen.Floor/Lumen.Floor.csproj -c Release -r "$rid" -nologo -v q -o "$work/floor" >/dev/null || exit 1
L=$work/lumen/lumen; F=$work/floor/lumen-floor
base=$(( 700 + RANDOM % 200 )); x1=$base; x2=$((base + 1)); x3=$((base + 2))
xp=(); for n in $x1 $x2 $x3; do Xvfb :$n -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 & xp+=($!); done
sleep 1
snap() { awk '{split(FILENAME, p, "/"); print p[5], $1}' /proc/"$1"/task/*/schedstat 2>/dev/null; }
# ms on a CPU between two per-thread snapshots (threads started in between count from 0)
delta() { awk 'FNR==NR {a[$1]=$2; next} {d += $2 - (($1 in a) ? a[$1] : 0)} END {printf "%.1f", d/1e6}' "$1" "$2"; }
ticks() { awk '{print ($14 + $15) * 10}' /proc/$1/stat; }
d1=$(mktemp -d -p "$work"); d3=$(mktemp -d -p "$work")
DISPLAY=:$x1 LUMEN_MEASURE_SECONDS=75 $L --data-dir $d1 >/dev/null 2>&1 & p1=$!
DISPLAY=:$x2 $F idle --seconds 75 >/dev/null 2>&1 & p2=$!
DISPLAY=:$x3 LUMEN_MEASURE_SECONDS=75 $L --data-dir $d3 >/dev/null 2>&1 & p3=$!
sleep 2
for n in $x1 $x3; do W=$(DISPLAY=:$n xdotool search --onlyvisible --name Lumen | head -1); DISPLAY=:$n xdotool windowfocus $W; done
W=$(DISPLAY=:$x1 xdotool search --onlyvisible --name Lumen | head -1)
eval $(DISPLAY=:$x1 xdotool getwindowgeometry --shell $W)
# canvas -> window: the 540x960 canvas letterboxed into WIDTHxHEIGHT
s=$(awk -v w=$WIDTH -v h=$HEIGHT 'BEGIN{a=w/540; b=h/960; print (a<b)?a:b}')
px() { awk -v s=$s -v w=$WIDTH -v x=$1 'BEGIN{printf "%d", (w-540*s)/2 + x*s}'; }
py() { awk -v s=$s -v h=$HEIGHT -v y=$1 'BEGIN{printf "%d", (h-960*s)/2 + y*s}'; }
sleep 1
DISPLAY=:$x1 xdotool mousemove --window $W $(px 270) $(py 360) click --repeat 12 --delay 0 1
sleep 0.3
DISPLAY=:$x1 xdotool mousemove --window $W $(px 270) $(py 840)
sleep 1
DISPLAY=:$x1 xdotool key 1 key 2
DISPLAY=:$x1 xdotool mousemove --window $W $(px 270) $(py 50)
sleep 30   # past the notes, the floaters, the first bounce check (10 s) and the autosave of the new progress (30 s of play)
for p in $p1 $p2 $p3; do snap $p > $work/s1.$p; ticks $p > $work/t1.$p; done
sleep 30
for p in $p1 $p2 $p3; do snap $p > $work/s2.$p; ticks $p > $work/t2.$p; done
t() { echo $(( $(cat $work/t2.$1) - $(cat $work/t1.$1) )); }
echo "CPU over 30 s (threads' schedstat): lumen after the feedback burst $(delta $work/s1.$p1 $work/s2.$p1) ms, lumen left alone $(delta $work/s1.$p3 $work/s2.$p3) ms, floor idle $(delta $work/s1.$p2 $work/s2.$p2) ms"
echo "whole process (/proc/PID/stat, 10 ms ticks): after the burst $(t $p1) ms, left alone $(t $p3) ms, floor $(t $p2) ms"
grep -c '"Level' $d1/analytics.jsonl 2>/dev/null | sed 's/^/level events after the burst: /'
wait $p1 $p3 2>/dev/null
grep -h "The window ran" $d1/lumen.log | sed 's/^/after the burst: /'
grep -h "The window ran" $d3/lumen.log | sed 's/^/left alone: /'
kill $p2 2>/dev/null; sleep 1
kill "${xp[@]}" 2>/dev/null
rm -rf "$work"
