#!/usr/bin/env bash
# What sound costs: lumen with sound on against lumen muted (--mute, so no device is opened), idle and in active
# play (5 taps a second), all at the same time on X servers of their own, sides swapped on every other run; the
# floor program waiting for events beside them. Sound plays on SDL's dummy driver (it takes the samples in real
# time and discards them), as no sound card is needed for the figure.
#
#   bench/sound.sh [--runs N] [--interval S] [--warmup S]
#
# CPU is the sum over the process's threads of /proc/PID/task/TID/schedstat between the window's two ends, the
# threads sampled every second (SDL's audio thread comes and goes with the device). Prints medians and every run.
set -uo pipefail
cd "$(dirname "$0")/.."

runs=5 interval=30 warmup=12
while [ $# -gt 0 ]; do
    case "$1" in
        --runs) runs=$2; shift 2 ;;
        --interval) interval=$2; shift 2 ;;
        --warmup) warmup=$2; shift 2 ;;
        *) echo "Unknown option $1" >&2; exit 2 ;;
    esac
done

work=$(mktemp -d)
rid=$(dotnet --info 2>/dev/null | awk '/^ *RID:/ {print $2; exit}')
echo "Publishing lumen and the floor (NativeAOT)..." >&2
dotnet publish src/Lumen.Desktop/Lumen.Desktop.csproj -c Release -r "$rid" -nologo -v q -o "$work/lumen" >/dev/null || exit 1
dotnet publish bench/Lumen.Floor/Lumen.Floor.csproj -c Release -r "$rid" -nologo -v q -o "$work/floor" >/dev/null || exit 1

xpids=()
trap 'for p in $(jobs -p) "${xpids[@]}"; do kill "$p" 2>/dev/null; done; rm -rf "$work"' EXIT
base=$(( 600 + RANDOM % 300 ))
for i in 0 1 2 3 4; do
    Xvfb ":$((base + i))" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xpids+=($!)
done
sleep 2

# Per thread: its id and nanoseconds on a CPU so far.
threads() { for f in /proc/"$1"/task/*/schedstat; do t=${f%/schedstat}; read -r ns _ <"$f" 2>/dev/null && echo "${t##*/} $ns"; done; }
# Milliseconds: the last sample of each thread less the first (0 for a thread born inside the window).
spent() { awk 'FNR==1 {n++} n==1 {a[$1]=$2; next} {z[$1]=$2} END {for (t in z) s += z[t] - a[t]; printf "%.1f\n", s/1e6}' "$@"; }
mid() { sort -g | awk '{v[NR]=$1} END {print (NR%2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }

total=$((warmup + interval + 3))
kinds=(idle-on idle-off play-on play-off floor)
for r in $(seq "$runs"); do
    echo "Run $r of $runs..." >&2
    # On odd runs sound on takes the first displays, on even runs muted does.
    if [ $((r % 2)) -eq 1 ]; then order=(0 1 2 3 4); else order=(1 0 3 2 4); fi
    declare -A pid=()
    for k in 0 1 2 3; do
        d=$(mktemp -d -p "$work")
        args=(--data-dir "$d"); env=(SDL_AUDIO_DRIVER=dummy LUMEN_MEASURE_SECONDS=$total)
        [[ ${kinds[$k]} == *-off ]] && args+=(--mute)
        [[ ${kinds[$k]} == play-* ]] && env+=(LUMEN_MEASURE_TAPS=5)
        env DISPLAY=":$((base + order[k]))" "${env[@]}" "$work/lumen/lumen" "${args[@]}" >/dev/null 2>&1 &
        pid[${kinds[$k]}]=$!
    done
    DISPLAY=":$((base + 4))" "$work/floor/lumen-floor" idle --seconds "$total" >/dev/null 2>&1 &
    pid[floor]=$!
    sleep "$warmup"
    for k in "${kinds[@]}"; do threads "${pid[$k]}" >"$work/a.$k.$r"; done
    for i in $(seq "$interval"); do
        sleep 1
        for k in "${kinds[@]}"; do threads "${pid[$k]}" >"$work/b.$k.$r.$(printf %03d "$i")"; done
    done
    for k in "${kinds[@]}"; do spent "$work/a.$k.$r" "$work/b.$k.$r".* >>"$work/cpu.$k"; done
    for k in "${kinds[@]}"; do while kill -0 "${pid[$k]}" 2>/dev/null; do sleep 0.2; done; done
    unset pid
done

echo
echo "CPU in ${interval} s windows after ${warmup} s, medians of $runs alternating runs, $(nproc) cores, $(date -u +%Y-%m-%d):"
for k in "${kinds[@]}"; do
    printf '%-9s %8s ms  (%s)\n' "$k" "$(mid <"$work/cpu.$k")" "$(tr '\n' ' ' <"$work/cpu.$k")"
done
# The two sides of a run share its load, so the median of the runs' differences is the steadier figure.
diff=$(paste "$work/cpu.play-on" "$work/cpu.play-off" | awk '{print $1 - $2}' | mid)
awk -v s="$interval" -v on="$(mid <"$work/cpu.play-on")" -v off="$(mid <"$work/cpu.play-off")" -v d="$diff" \
    'BEGIN {printf "active play: %.2f %% of a core with sound, %.2f %% muted; sound costs %+.2f points (median of the runs'"'"' differences)\n", on/(s*10), off/(s*10), d/(s*10)}'
