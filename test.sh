#!/usr/bin/env bash
# Runs every test project of the solution. The window tests need a virtual X display and software
# OpenGL, the cluster tests a redis-server (which they start and stop on a port of their own); when
# run as root on Debian, the missing packages are installed first.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

window_packages=(xvfb xauth xdotool libgl1-mesa-dri libglx-mesa0 libxrandr2 libxinerama1 libxcursor1 libxi6)

window_support_missing() {
    command -v xvfb-run >/dev/null 2>&1 || return 0
    command -v Xvfb >/dev/null 2>&1 || return 0
    command -v xauth >/dev/null 2>&1 || return 0
    command -v xdotool >/dev/null 2>&1 || return 0
    compgen -G "/usr/lib/*/dri/swrast_dri.so" >/dev/null || return 0
    return 1
}

if window_support_missing; then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing ${window_packages[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -q
        apt-get install -y -q --no-install-recommends "${window_packages[@]}" </dev/null
    else
        echo "test.sh: xvfb, xauth or Mesa's software OpenGL is missing and cannot be installed (run as root on Debian); the window tests will be skipped" >&2
    fi
fi

if ! command -v redis-server >/dev/null 2>&1; then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing redis-server"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -q
        apt-get install -y -q --no-install-recommends redis-server </dev/null
        # The package starts a system-wide server; the tests run their own.
        if command -v systemctl >/dev/null 2>&1; then systemctl disable --now redis-server >/dev/null 2>&1 || true; fi
    else
        echo "test.sh: redis-server is missing and cannot be installed (run as root on Debian); the cluster test on Redis will fail" >&2
    fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

log=$(mktemp)
trap 'rm -f "$log"' EXIT

status=0
dotnet test MahjongTable.slnx </dev/null 2>&1 | tee "$log" || status=$?

# Each test project ends with a line "Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12, ...".
count() {
    { grep -oE "(Passed|Failed)! +- .*" "$log" || true; } |
        { grep -oE "$1: +[0-9]+" || true; } | awk '{ n += $2 } END { print n + 0 }'
}
passed=$(count Passed)
failed=$(count Failed)
skipped=$(count Skipped)
projects=$({ grep -cE "(Passed|Failed)! +- " "$log" || true; })

echo
echo "test projects run: $projects"
echo "tests: $passed passed, $failed failed, $skipped skipped"
if [[ $status -ne 0 || $failed -ne 0 ]]; then
    echo "test.sh: FAILED" >&2
    exit $(( status != 0 ? status : 1 ))
fi
echo "test.sh: all tests passed"
