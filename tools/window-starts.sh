#!/usr/bin/env bash
# Opens the game window many times in a row, several at once, on one private virtual display, and
# counts how each start ended. Usage: tools/window-starts.sh [STARTS [AT_ONCE]] (default 200 and 8).
# Each start runs the built app for 3 frames; any exit code but 0 (139 is a crash by SIGSEGV) fails
# the run. The display is started the way Xvfb starts by default, resetting whenever its last client
# leaves, because that is when a window start is most at risk.
set -euo pipefail

starts="${1:-200}"
at_once="${2:-8}"
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/tolvane-window-starts.XXXXXX")"
xvfb_pid=""
cleanup() {
    if [ -n "$xvfb_pid" ]; then
        kill "$xvfb_pid" 2>/dev/null || true
        wait "$xvfb_pid" 2>/dev/null || true
    fi
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/app/Tolvane.App.csproj" -nologo -v quiet -o "$work/app" >"$work/build.log" 2>&1 || {
    cat "$work/build.log"
    exit 1
}

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 1 100); do
    [ -s "$work/display" ] && break
    sleep 0.1
done
[ -s "$work/display" ] || { echo "Xvfb did not start: $(cat "$work/xvfb.log")"; exit 1; }
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")" LIBGL_ALWAYS_SOFTWARE=1

mkdir -p "$work/runs"
export work
start=$(date +%s)
seq 1 "$starts" | xargs -P "$at_once" -I{} sh -c \
    'ulimit -c 0; "$work/app/Tolvane.App" --frames 3 >"$work/runs/{}.log" 2>&1; echo $? >"$work/runs/{}.rc"'
seconds=$(( $(date +%s) - start ))

ok=0
bad=0
for rc in "$work"/runs/*.rc; do
    if [ "$(cat "$rc")" = 0 ]; then
        ok=$((ok + 1))
    else
        bad=$((bad + 1))
        echo "start $(basename "$rc" .rc) exited $(cat "$rc"):"
        sed 's/^/    /' "${rc%.rc}.log"
    fi
done
echo "exit codes: $(cat "$work"/runs/*.rc | sort | uniq -c | awk '{printf "%s x %s  ", $1, $2}')"
echo "$starts window starts, $at_once at once, ${seconds}s on display $DISPLAY: $ok opened and closed cleanly, $bad failed"
[ "$bad" -eq 0 ]
