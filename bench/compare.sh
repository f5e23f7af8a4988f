#!/usr/bin/env bash
# Lumen's cost budget, measured: builds Release, runs lumen and the floor program (bench/Lumen.Floor) side by side
# in X servers of its own (Xvfb), and prints the table of figures, budgets, measured values and ratios.
#
#   bench/compare.sh [--runs N] [--interval S] [--warmup S]
#   bench/compare.sh --play-only [--size WxH] [--taps R] [--runs N] [--interval S] [--warmup S]
#                    [--lumen FILE] [--floor FILE]
#
# --runs      whole-process runs per figure; the table shows medians (default 3; first frames use 3 x N)
# --interval  seconds of the CPU windows and of the minute of play (default 60)
# --warmup    seconds after start-up before a CPU window opens (default 15: lumen's screen changes for the last
#             time 10 s after a fresh start, when its first bounce check puts the offer up)
# --play-only only tap play against the floor presenting at 60 fps, at --size (default 432x768, on an X screen of
#             that size) and --taps a second (default 10), one program at a time in alternating rounds: CPU,
#             frames drawn a second, lumen's frame work (p50, p99) and resident memory, medians of the rounds
# --lumen, --floor  published executables to measure instead of publishing this tree's (a build to compare with)
#
# CPU time is the sum over the process's threads of /proc/PID/task/TID/schedstat (nanoseconds on a CPU) between
# the window's two ends; resident memory is VmRSS at the end of the minute of play (the peak from
# /usr/bin/time -v is printed below the table). lumen is driven by its measurement hooks (LUMEN_MEASURE_*,
# see src/Lumen.Desktop/Window/MeasureHooks.cs) on a fresh data folder per run.
set -uo pipefail
cd "$(dirname "$0")/.."

runs=3
interval=60
warmup=15
play_only=0
size=432x768
taps=10
given_lumen=""
given_floor=""
while [ $# -gt 0 ]; do
    case "$1" in
        --play-only) play_only=1; shift ;;
        --size) size=$2; shift 2 ;;
        --taps) taps=$2; shift 2 ;;
        --lumen) given_lumen=$(realpath "$2"); shift 2 ;;
        --floor) given_floor=$(realpath "$2"); shift 2 ;;
        --runs) runs=$2; shift 2 ;;
        --interval) interval=$2; shift 2 ;;
        --warmup) warmup=$2; shift 2 ;;
        *) echo "Unknown option $1" >&2; exit 2 ;;
    esac
done

for tool in Xvfb xdotool awk; do
    command -v "$tool" >/dev/null || { echo "compare.sh needs $tool (apt-get install xvfb xdotool)" >&2; exit 1; }
done

work=$(mktemp -d)
# lumen and the floor are measured as lumen ships: published for this machine as NativeAOT executables.
rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ {print $2; exit}')
echo "Publishing lumen and the floor for ${rid:-this machine} (NativeAOT), building the benchmarks..." >&2
if [ -z "$given_lumen" ]; then
    dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r "$rid" -nologo -v q -o "$work/lumen" >/dev/null ||
        { echo "Publishing lumen failed" >&2; exit 1; }
fi
if [ -z "$given_floor" ]; then
    dotnet publish bench/Lumen.Floor/Lumen.Floor.csproj -c Release -r "$rid" -nologo -v q -o "$work/floor" >/dev/null ||
        { echo "Publishing the floor failed" >&2; exit 1; }
fi
if [ "$play_only" = 0 ]; then
    dotnet build bench/Lumen.Bench/Lumen.Bench.csproj -c Release -nologo -v q >/dev/null || { echo "Building the benchmarks failed" >&2; exit 1; }
fi
LUMEN=${given_lumen:-$work/lumen/lumen}
FLOOR=${given_floor:-$work/floor/lumen-floor}
BENCH=$PWD/bench/Lumen.Bench/bin/Release/net10.0/Lumen.Bench.dll
TIME=""
[ -x /usr/bin/time ] && TIME=/usr/bin/time

xpids=()
cleanup() {
    for p in $(jobs -p); do kill "$p" 2>/dev/null; done
    for p in "${xpids[@]}"; do kill "$p" 2>/dev/null; done
    rm -rf "$work"
}
trap cleanup EXIT

# One X server per program that runs at the same time, so focus on one never moves on another. Without a
# DISPLAY the script has to bring its own anyway; with one it still does, to keep the measurements apart.
base=$(( 300 + RANDOM % 300 ))
displays=()
[ "$play_only" = 1 ] || for i in 0 1 2 3 4; do
    n=$((base + i))
    Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xpids+=($!)
    displays+=(":$n")
done
for d in "${displays[@]}"; do
    for _ in $(seq 50); do [ -S "/tmp/.X11-unix/X${d#:}" ] && break; sleep 0.1; done
done

# CPU nanoseconds of a process so far, per thread. Inside a window the threads are sampled every second, so a
# thread that starts and ends inside it (the runtime's compilation worker comes and goes) counts until its last sample.
snap() { awk '{split(FILENAME, p, "/"); print p[5], $1}' /proc/"$1"/task/*/schedstat 2>/dev/null; }
# The first file is the window's start; the others are samples up to its end, in order.
cpu_ms() { awk 'FNR==1 {f++} f==1 {a[$1]=$2; next} {last[$1]=$2} END {for (t in last) d += last[t] - (t in a ? a[t] : 0); printf "%.3f", d/1e6}' "$@"; }
# The whole process's CPU in milliseconds from /proc/PID/stat: coarse (clock ticks), but it counts threads that ended.
tick_ms=$(awk -v t="$(getconf CLK_TCK)" 'BEGIN {print 1000 / t}')
proc_ms() { awk -v t="$tick_ms" '{print ($14 + $15) * t}' /proc/"$1"/stat 2>/dev/null; }
rss_mb() { awk '/VmRSS/ {printf "%.1f", $2/1024}' /proc/"$1"/status 2>/dev/null; }
median() { sort -g | awk '{v[NR]=$1} END {if (NR==0) print "nan"; else if (NR%2) print v[(NR+1)/2]; else printf "%.3f\n", (v[NR/2]+v[NR/2+1])/2}'; }
# The program's own pid when it runs under /usr/bin/time.
child_of() { local p=$1; [ -z "$TIME" ] && { echo "$p"; return; }; for _ in $(seq 50); do c=$(pgrep -P "$p" | head -1); [ -n "$c" ] && { echo "$c"; return; }; sleep 0.05; done; echo "$p"; }
run_timed() { # out-file, then the command
    local out=$1; shift
    if [ -n "$TIME" ]; then $TIME -v -o "$out.time" "$@" >"$out" 2>"$out.err" &
    else "$@" >"$out" 2>"$out.err" & fi
    echo $!
}

# Milliseconds from the moment this shell starts the command to the first frame on screen, which the program
# reports as the wall clock (first-frame-unix-us). Neither program needs to ask for its own start time.
first_frame() {
    local t0=${EPOCHREALTIME/./}
    "$@" 2>/dev/null | awk -v t0="$t0" '/^first-frame-unix-us/ {printf "%.1f\n", ($2 - t0) / 1000}'
}

if [ "$play_only" = 1 ]; then
    n=$(( 600 + RANDOM % 300 ))
    Xvfb ":$n" -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
    xpids+=($!)
    for _ in $(seq 50); do [ -S "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    total=$((warmup + interval + 4))
    # One program's round: its CPU over the window, its frames and resident memory at the window's end.
    play_round() { # name, then the command
        local k=$1; shift
        local out="$work/play.$k.$r"
        DISPLAY=":$n" run_timed "$out" "$@" >/dev/null
        local j=$!
        local p; p=$(child_of "$j")
        sleep "$warmup"
        snap "$p" >"$work/ps1.$k.$r"
        for i in $(seq "$interval"); do sleep 1; snap "$p" >"$work/ps2.$k.$r.$(printf %04d "$i")"; done
        cpu_ms "$work/ps1.$k.$r" "$work/ps2.$k.$r".* >>"$work/pcpu.$k"; echo >>"$work/pcpu.$k"
        rss_mb "$p" >>"$work/prss.$k"; echo >>"$work/prss.$k"
        wait "$j"
    }
    echo "First frames at $size ($((runs * 3)) runs each)..." >&2
    for r in $(seq $((runs * 3))); do
        d=$(mktemp -d -p "$work")
        first_frame env DISPLAY=":$n" LUMEN_MEASURE_FIRST_FRAME=1 LUMEN_MEASURE_SECONDS=1 "$LUMEN" --data-dir "$d" --size "$size" >>"$work/pff.lumen"
        first_frame env DISPLAY=":$n" "$FLOOR" --first-frame-only --size "$size" >>"$work/pff.floor"
    done
    for r in $(seq "$runs"); do
        echo "Round $r of $runs at $size: $((2 * total)) s..." >&2
        d=$(mktemp -d -p "$work")
        lumen_round() { play_round lumen env LUMEN_MEASURE_TAPS="$taps" LUMEN_MEASURE_FRAMES="$warmup" \
            LUMEN_MEASURE_SECONDS=$((warmup + interval + 2)) "$LUMEN" --data-dir "$d" --size "$size"; }
        floor_round() { play_round floor "$FLOOR" active --seconds "$total" --size "$size"; }
        if [ $((r % 2)) = 1 ]; then lumen_round; floor_round; else floor_round; lumen_round; fi
        awk '/^frames-drawn-per-second/ {print $2}' "$work/play.lumen.$r" >>"$work/pfps.lumen"
        awk '/^frame-work-ms/ {print $3}' "$work/play.lumen.$r" >>"$work/pp50.lumen"
        awk '/^frame-work-ms/ {print $5}' "$work/play.lumen.$r" >>"$work/pp99.lumen"
    done
    f() { median <"$work/$1"; }
    cl=$(f pcpu.lumen); cf=$(f pcpu.floor)
    pct() { awk -v c="$1" -v s="$interval" 'BEGIN {printf "%.1f", c / (s * 10)}'; }
    echo
    echo "Tap play at $size, $taps taps a second: medians of $runs alternating rounds, CPU windows of $interval s after $warmup s, $(nproc) cores, $(date -u '+%Y-%m-%d %H:%M') UTC."
    echo
    echo "| window | lumen CPU | floor CPU | ratio | lumen frames/s | frame work p50 / p99 | lumen RSS | floor RSS | RSS ratio |"
    echo "|---|---|---|---|---|---|---|---|---|"
    echo "| $size | $(pct "$cl") % | $(pct "$cf") % | $(awk -v a="$cl" -v b="$cf" 'BEGIN {printf "%.1f", a / b}') | $(f pfps.lumen) | $(f pp50.lumen) / $(f pp99.lumen) ms | $(f prss.lumen) MB | $(f prss.floor) MB | $(awk -v a="$(f prss.lumen)" -v b="$(f prss.floor)" 'BEGIN {printf "%.2f", a / b}') |"
    echo
    echo "First frame at $size: lumen $(f pff.lumen) ms, floor $(f pff.floor) ms, ratio $(awk -v a="$(f pff.lumen)" -v b="$(f pff.floor)" 'BEGIN {printf "%.2f", a / b}') (runs: lumen $(tr '\n' ' ' <"$work/pff.lumen")| floor $(tr '\n' ' ' <"$work/pff.floor"))."
    echo "Per round: lumen CPU $(tr '\n' ' ' <"$work/pcpu.lumen")| floor $(tr '\n' ' ' <"$work/pcpu.floor")(ms); frames/s $(tr '\n' ' ' <"$work/pfps.lumen")| p99 $(tr '\n' ' ' <"$work/pp99.lumen")(ms); RSS lumen $(tr '\n' ' ' <"$work/prss.lumen")| floor $(tr '\n' ' ' <"$work/prss.floor")(MB)"
    exit 0
fi

# ---- start-up to the first frame on screen ----
echo "First frames ($((runs * 3)) runs each)..." >&2
for r in $(seq $((runs * 3))); do
    d=$(mktemp -d -p "$work")
    first_frame env DISPLAY="${displays[0]}" LUMEN_MEASURE_FIRST_FRAME=1 LUMEN_MEASURE_SECONDS=1 "$LUMEN" --data-dir "$d" >>"$work/ff.lumen"
    first_frame env DISPLAY="${displays[0]}" "$FLOOR" --first-frame-only >>"$work/ff.floor"
done

# ---- the CPU windows and the minute of play, all programs at once, each on its own X server ----
total=$((warmup + interval + 8))
for r in $(seq "$runs"); do
    echo "Run $r of $runs: $((warmup + interval)) s..." >&2
    dl=$(mktemp -d -p "$work"); du=$(mktemp -d -p "$work"); da=$(mktemp -d -p "$work")
    # lumen with nothing happening on screen, focused (a window of its own display gets the focus)
    p_idle=$(DISPLAY=${displays[0]} LUMEN_MEASURE_SECONDS=$total run_timed "$work/idle.$r" "$LUMEN" --data-dir "$dl")
    # the floor waiting for events
    p_fidle=$(DISPLAY=${displays[1]} run_timed "$work/fidle.$r" "$FLOOR" idle --seconds "$total")
    # lumen unfocused: another window takes the focus once lumen is up
    p_unf=$(DISPLAY=${displays[2]} LUMEN_MEASURE_SECONDS=$total run_timed "$work/unf.$r" "$LUMEN" --data-dir "$du")
    # lumen in active play: 5 taps a second on the bulb, so the bar moves and the screen redraws every frame
    p_act=$(DISPLAY=${displays[3]} LUMEN_MEASURE_TAPS=5 LUMEN_MEASURE_SECONDS=$total run_timed "$work/act.$r" "$LUMEN" --data-dir "$da")
    # the floor presenting at 60 frames per second
    p_fact=$(DISPLAY=${displays[4]} run_timed "$work/fact.$r" "$FLOOR" active --seconds "$total")
    sleep 2
    DISPLAY=${displays[2]} "$FLOOR" idle --seconds "$total" >/dev/null 2>&1 &
    sleep 1
    DISPLAY=${displays[2]} xdotool search --sync --name "Lumen floor" windowfocus --sync >/dev/null 2>&1 ||
        DISPLAY=${displays[2]} xdotool search --name "Lumen floor" windowfocus >/dev/null 2>&1
    declare -A pid=([idle]=$(child_of "$p_idle") [fidle]=$(child_of "$p_fidle") [unf]=$(child_of "$p_unf") [act]=$(child_of "$p_act") [fact]=$(child_of "$p_fact"))
    sleep $((warmup - 3 > 0 ? warmup - 3 : 0))
    for k in "${!pid[@]}"; do snap "${pid[$k]}" >"$work/s1.$k.$r"; proc_ms "${pid[$k]}" >"$work/p1.$k.$r"; done
    for i in $(seq "$interval"); do
        sleep 1
        for k in "${!pid[@]}"; do snap "${pid[$k]}" >"$work/s2.$k.$r.$(printf %04d "$i")"; done
    done
    for k in "${!pid[@]}"; do
        cpu_ms "$work/s1.$k.$r" "$work/s2.$k.$r".* >>"$work/cpu.$k"; echo >>"$work/cpu.$k"
        echo $(( $(proc_ms "${pid[$k]}") - $(cat "$work/p1.$k.$r") )) >>"$work/pcpu.$k"
    done
    rss_mb "${pid[act]}" >>"$work/rss.act"; echo >>"$work/rss.act"
    rss_mb "${pid[fact]}" >>"$work/rss.fact"; echo >>"$work/rss.fact"
    # The programs were started in subshells, so they are waited for by their pids.
    for p in "$p_idle" "$p_fidle" "$p_unf" "$p_act" "$p_fact"; do while kill -0 "$p" 2>/dev/null; do sleep 0.2; done; done
    # The unfocused run must have lost the focus: the controller records a session event at a focus loss.
    grep -q '"session1"' "$du/analytics.jsonl" 2>/dev/null || echo "warning: run $r: lumen did not report losing the focus" >&2
    for k in act fact; do
        [ -f "$work/$k.$r.time" ] && awk '/Maximum resident/ {printf "%.1f\n", $6/1024}' "$work/$k.$r.time" >>"$work/maxrss.$k"
    done
    unset pid
done

# ---- headless simulation and the in-process figures ----
echo "Simulations and in-process figures..." >&2
for r in $(seq "$runs"); do
    "$LUMEN" simulate --minutes 60 --taps-per-second 5 --seed 1 | awk '/^frames per second/ {print $4}' >>"$work/sim60"
    "$LUMEN" simulate --minutes 6000 --taps-per-second 5 --seed 1 | awk '/^frames per second/ {print $4}' >>"$work/sim6000"
    dotnet "$BENCH" measure >"$work/measure.$r"
done
m() { awk -v k="$1" '$1 == k {print $2}' "$work"/measure.* | median; }

f() { median <"$work/$1"; }
ff_l=$(f ff.lumen); ff_f=$(f ff.floor)
ci=$(f cpu.idle); cfi=$(f cpu.fidle); cu=$(f cpu.unf); ca=$(f cpu.act); cfa=$(f cpu.fact)
ra=$(f rss.act); rf=$(f rss.fact)
s60=$(f sim60); s6000=$(f sim6000)

row() { # figure, form, budget, lumen, floor, ratio, met
    printf '| %s | %s | %s | %s | %s | %s | %s |\n' "$@"
}
inproc="in-process, Release (JIT)"
native="NativeAOT, both"
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }'; }
yes_if() { awk "BEGIN { print ($1) ? \"yes\" : \"no\" }"; }

echo
echo "Lumen against the floor: medians of $runs runs (first frames: $((runs * 3))), CPU windows of $interval s after $warmup s, $(nproc) cores, $(date -u +%Y-%m-%d)."
echo
echo "| figure | form | budget | lumen | floor | ratio | met |"
echo "|---|---|---|---|---|---|---|"
sb=$(m steady-frame-bytes); lb=$(m label-frame-bytes); lt=$(m label-text-bytes)
row "allocation per frame in steady play (no label changed)" "$inproc" "0 bytes" "$sb B" "-" "-" "$(yes_if "$sb == 0")"
row "allocation per frame when a label changes" "$inproc" "only the label's new text ($lt B)" "$lb B" "-" "-" "$(yes_if "$lb <= $lt * 1.02")"
rp=$(m render-p99-ms); rs=$(m render-still-p99-ms); rb=$(m render-burst-p99-ms); rpn=$(m render-panel-p99-ms)
row "frame work at 540 × 960, every frame redrawn (p99)" "$inproc" "≤ 3 ms" "$rp ms (still $rs, burst $rb, panel $rpn)" "-" "-" "$(yes_if "$rp <= 3")"
row "CPU of an idle screen ($interval s)" "$native" "≤ 1.2 × floor" "$ci ms" "$cfi ms" "$(ratio "$ci" "$cfi")" "$(yes_if "$ci <= 1.2 * $cfi")"
row "CPU while unfocused ($interval s)" "$native" "≤ 1.2 × floor" "$cu ms" "$cfi ms" "$(ratio "$cu" "$cfi")" "$(yes_if "$cu <= 1.2 * $cfi")"
pa=$(awk -v c="$ca" -v s="$interval" 'BEGIN {printf "%.1f", c / (s * 10)}')
pf=$(awk -v c="$cfa" -v s="$interval" 'BEGIN {printf "%.1f", c / (s * 10)}')
row "CPU during active play at 60 fps" "$native" "≤ 10 % of one core" "$pa %" "$pf %" "$(ratio "$ca" "$cfa")" "$(yes_if "$pa <= 10")"
row "start-up to the first frame on screen" "$native" "≤ 2 × floor" "$ff_l ms" "$ff_f ms" "$(ratio "$ff_l" "$ff_f")" "$(yes_if "$ff_l <= 2 * $ff_f")"
row "resident memory after a minute of play" "$native" "≤ 1.5 × floor" "$ra MB" "$rf MB" "$(ratio "$ra" "$rf")" "$(yes_if "$ra <= 1.5 * $rf")"
row "headless simulate, frames per second (60 min)" "NativeAOT" "≥ 10,000,000" "$s60" "-" "-" "$(yes_if "$s60 >= 10000000")"
row "headless simulate, frames per second (6000 min)" "NativeAOT" "≥ 10,000,000" "$s6000" "-" "-" "$(yes_if "$s6000 >= 10000000")"
echo
echo "Steady frame step $(m steady-frame-ns) ns; a frame with a new money label $(m label-frame-ns) ns; renderer p50 $(m render-p50-ms) ms, still screen p50 $(m render-still-p50-ms) ms."
[ -f "$work/maxrss.act" ] && echo "Peak resident memory (/usr/bin/time -v) over the minute: lumen $(f maxrss.act) MB, floor $(f maxrss.fact) MB."
echo "Whole-process CPU from /proc/PID/stat ($tick_ms ms ticks), per run: idle $(tr '\n' ' ' <"$work/pcpu.idle")| floor idle $(tr '\n' ' ' <"$work/pcpu.fidle")| unfocused $(tr '\n' ' ' <"$work/pcpu.unf")| active $(tr '\n' ' ' <"$work/pcpu.act")| floor active $(tr '\n' ' ' <"$work/pcpu.fact")(ms)"
echo "Per run: idle $(tr '\n' ' ' <"$work/cpu.idle")| floor idle $(tr '\n' ' ' <"$work/cpu.fidle")| unfocused $(tr '\n' ' ' <"$work/cpu.unf")| active $(tr '\n' ' ' <"$work/cpu.act")(ms); first frames lumen $(tr '\n' ' ' <"$work/ff.lumen")floor $(tr '\n' ' ' <"$work/ff.floor")(ms)"
