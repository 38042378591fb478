#!/usr/bin/env bash
# Runs the whole test suite, on a developer's machine or a fresh Debian machine with the .NET 10 SDK.
# Installs what the window tests need (Xvfb, xdotool, Mesa's software OpenGL, the X client libraries) and the
# headless chromium of the admin-page test when they are missing, starts a private virtual display
# when no display is reachable, runs `dotnet test` over the solution and prints, as its last line, the totals over every test project:
# "<passed> passed, <failed> failed". Exits non-zero on any failure, including a build error or a
# crashed test host that leaves no failed test behind. Arguments are passed on to `dotnet test`.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
cd "$root"

export DOTNET_NOLOGO=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export LIBGL_ALWAYS_SOFTWARE=1

say() { printf '[test] %s\n' "$*"; }

# --- what the tests need -------------------------------------------------------------------------
install_missing() {
    local missing=()
    command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
    command -v xdotool >/dev/null 2>&1 || missing+=(xdotool) # the window tests' mouse and keyboard
    command -v chromium >/dev/null 2>&1 || missing+=(chromium) # the admin-page browser test
    if command -v dpkg >/dev/null 2>&1; then
        local pkg
        for pkg in libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxext6 libxrender1 \
                   libxrandr2 libxi6 libxcursor1 libxinerama1; do
            dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
        done
    fi
    if [ "${#missing[@]}" -eq 0 ]; then
        say "window test dependencies present"
        return
    fi
    if ! command -v apt-get >/dev/null 2>&1; then
        say "missing ${missing[*]} and no apt-get to install them; the window tests will fail"
        return
    fi
    local sudo=()
    if [ "$(id -u)" -ne 0 ]; then
        sudo=(sudo)
    fi
    say "installing ${missing[*]}"
    "${sudo[@]}" apt-get update -qq
    "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"
}

if ! command -v dotnet >/dev/null 2>&1; then
    if [ -x "$HOME/.dotnet/dotnet" ]; then
        export PATH="$HOME/.dotnet:$PATH"
    else
        say "the .NET SDK (dotnet) is not on PATH"
        echo "0 passed, 1 failed"
        exit 1
    fi
fi

install_missing || say "installing the window test dependencies failed; the window tests will fail"

work="$(mktemp -d "${TMPDIR:-/tmp}/tolvane-test.XXXXXX")"
xvfb_pid=""
cleanup() {
    if [ -n "$xvfb_pid" ]; then
        kill "$xvfb_pid" 2>/dev/null || true
        wait "$xvfb_pid" 2>/dev/null || true
    fi
    rm -rf "$work"
}
trap cleanup EXIT

# --- a display ----------------------------------------------------------------------------------
# A display named in DISPLAY is used when its server is there; otherwise a private one is started.
# -displayfd makes Xvfb choose a free display number and report it once it accepts clients; -noreset
# keeps it from resetting (and dropping new connections for a moment) each time its last client leaves.
display_reachable() {
    [ -n "${DISPLAY:-}" ] || return 1
    case "$DISPLAY" in
        :*) local number="${DISPLAY#:}"; [ -S "/tmp/.X11-unix/X${number%%.*}" ] ;;
        *) return 0 ;;
    esac
}

if display_reachable; then
    say "using display $DISPLAY"
elif command -v Xvfb >/dev/null 2>&1; then
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$work/display" 2>"$work/xvfb.log" &
    xvfb_pid=$!
    for _ in $(seq 1 100); do
        if [ -s "$work/display" ] || ! kill -0 "$xvfb_pid" 2>/dev/null; then
            break
        fi
        sleep 0.1
    done
    if [ -s "$work/display" ]; then
        export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
        say "virtual display $DISPLAY"
    else
        say "Xvfb did not start: $(cat "$work/xvfb.log" 2>/dev/null || true)"
        xvfb_pid=""
    fi
else
    say "no display and no Xvfb: the window tests will fail"
fi

# --- the tests -----------------------------------------------------------------------------------
results="$work/results"
mkdir -p "$results"
set +e
dotnet test Tolvane.sln \
    --logger "trx" \
    --results-directory "$results" \
    --blame-hang-timeout 10m --blame-hang-dump-type none \
    "$@"
status=$?
set -e

passed=0
failed=0
reports=0
for trx in "$results"/*.trx "$results"/*/*.trx; do
    [ -f "$trx" ] || continue
    reports=$((reports + 1))
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n 1 || true)"
    attr() { printf '%s' "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9][0-9]*' || echo 0; }
    passed=$((passed + $(attr passed)))
    failed=$((failed + $(attr failed) + $(attr error) + $(attr timeout) + $(attr aborted)))
done

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
    say "dotnet test exited with status $status without a failed test (build error or crashed test host)"
    failed=1
fi
if [ "$reports" -eq 0 ] && [ "$failed" -eq 0 ]; then
    say "no test results were written"
    failed=1
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
