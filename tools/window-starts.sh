#!/usr/bin/env bash
# Starts the game in a window many times on a loaded machine and counts how each start ended.
# A start that dies of a segmentation fault (exit 139) fails the run; a window that cannot be
# had must end in the game's own error and exit 1.
#
#   tools/window-starts.sh [-n STARTS] [-j PARALLEL] [-f FRAMES] [-b BURNERS] [-k]
#
#   -n  windowed starts in all (200)
#   -j  starts running at once, all on one X server (1: each start its server's only client,
#       so that the server resets between starts, as under xvfb-run)
#   -f  frames each start runs before it quits (5)
#   -b  processes that keep a core busy meanwhile (8)
#   -k  keep the work folder (each start's data directory and output) afterwards
#
# Runs on a private Xvfb of its own; needs Xvfb and the .NET SDK.
set -euo pipefail

starts=200 parallel=1 frames=5 burners=8 keep=0
while getopts "n:j:f:b:kh" option; do
    case $option in
        n) starts=$OPTARG ;;
        j) parallel=$OPTARG ;;
        f) frames=$OPTARG ;;
        b) burners=$OPTARG ;;
        k) keep=1 ;;
        *) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 2 ;;
    esac
done

root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/brakmora-window-starts-XXXXXX)
pids=()

finish() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
    if [ "$keep" = 0 ]; then rm -rf "$work"; else echo "work folder kept: $work"; fi
}
trap finish EXIT

echo "building the game (Release)"
dotnet build "$root/src/Brakmora" -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game=$(ls "$root"/src/Brakmora/bin/Release/*/Brakmora.dll | head -n 1)

# A display number nothing holds: no socket and no lock file.
number=90
while [ -e "/tmp/.X11-unix/X$number" ] || [ -e "/tmp/.X$number-lock" ]; do number=$((number + 1)); done
Xvfb ":$number" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
pids+=($!)
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$number" ] && break; sleep 0.1; done
[ -e "/tmp/.X11-unix/X$number" ] || { echo "Xvfb did not come up on :$number"; cat "$work/xvfb.log"; exit 1; }
export DISPLAY=":$number"
unset WAYLAND_DISPLAY BRAKMORA_DATA_DIR

for _ in $(seq "$burners"); do
    sh -c 'while :; do :; done' &
    pids+=($!)
done

start() {
    local index=$1
    local out="$work/start-$index"
    set +e
    dotnet "$game" --data-dir "$out.data" --frames "$frames" >"$out.log" 2>&1
    local code=$?
    set -e
    echo "$code" >"$out.code"
    if [ "$code" = 0 ]; then rm -rf "$out.data" "$out.log"; fi
}
export -f start
export work game frames

echo "$starts windowed starts, $parallel at once, $frames frames each, on :$number with $burners busy cores beside"
began=$(date +%s)
seq "$starts" | xargs -P "$parallel" -I{} bash -c 'start {}'
echo "done in $(( $(date +%s) - began )) s (load average $(cut -d' ' -f1-3 /proc/loadavg))"

echo "exit code  starts"
cat "$work"/start-*.code | sort -n | uniq -c | awk '{ printf "%9s  %d\n", $2, $1 }'
for code in "$work"/start-*.code; do
    value=$(cat "$code")
    [ "$value" = 0 ] && continue
    log=${code%.code}.log
    echo "--- $(basename "${code%.code}") exit $value: $(grep -m 3 -E 'ERROR|X11|GLFW|Segmentation|fault' "$log" | tr '\n' ' ')"
done
crashes=$( { grep -lx 139 "$work"/start-*.code || true; } | wc -l)
if [ "$crashes" -gt 0 ]; then
    echo "FAIL: $crashes starts died of a segmentation fault (exit 139)"
    exit 1
fi
echo "no segmentation fault"
