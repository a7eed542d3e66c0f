#!/usr/bin/env bash
# Start to first frame of the published app, beside `dotnet run` of the source and beside a bare window,
# at 1280x800 under one virtual X display, and the sizes of the downloads. Makes the Linux app's
# download with the README's command unless DOWNLOADS names a folder that holds it; the other archives'
# sizes are shown when that folder holds them. RUNS (7) runs of each; the median of the app's own
# `first-frame-ms` (from its process's start) and of the wall time from the command's start to its exit
# after that one frame. Needs xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
RUNS=${RUNS:-7}
OUT=$(mktemp -d -t startup-bench-XXXXXX)
trap 'rm -rf "$OUT"' EXIT
DOWNLOADS=${DOWNLOADS:-$OUT/downloads}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

archive=$(ls "$DOWNLOADS"/MahjongTable-*-linux-x64.tar.gz 2>/dev/null | head -1 || true)
if [ -z "$archive" ]; then
    dotnet run --project tools/Downloads -- --out "$DOWNLOADS" --runtime linux-x64 --app-only >/dev/null
    archive=$(ls "$DOWNLOADS"/MahjongTable-*-linux-x64.tar.gz)
fi
tar xzf "$archive" -C "$OUT"
APP=$(ls "$OUT"/MahjongTable-*-linux-x64/MahjongTable)
dotnet build src/Desktop -nologo -v q >/dev/null

cat >"$OUT/measure.sh" <<'SCRIPT'
#!/usr/bin/env bash
# Runs one command RUNS times; prints its median first-frame-ms and median wall milliseconds.
set -euo pipefail
label=$1
shift
frames=() walls=()
for _ in $(seq "$RUNS"); do
    start=$(date +%s%N)
    line=$("$@" --frames 1 --size 1280x800 2>/dev/null | grep '^first-frame-ms ' || true)
    walls+=($(( ($(date +%s%N) - start) / 1000000 )))
    frames+=("${line#first-frame-ms }")
done
median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
printf '%-28s first-frame-ms %6s   command to exit %6s ms\n' "$label" "$(median "${frames[@]}")" "$(median "${walls[@]}")"
SCRIPT
chmod +x "$OUT/measure.sh"

export RUNS HOME="$OUT/home" XDG_DATA_HOME="$OUT/home"
xvfb-run -a -s "-screen 0 1280x800x24" bash -c "
    '$OUT/measure.sh' 'published app' '$APP'
    '$OUT/measure.sh' 'dotnet run --project' dotnet run --project src/Desktop --
    '$OUT/measure.sh' 'dotnet of the built app' dotnet src/Desktop/bin/Debug/net10.0/MahjongTable.Desktop.dll
    '$OUT/measure.sh' 'bare window (published)' '$APP' --bare
"
echo
for file in "$DOWNLOADS"/*; do
    printf '%-48s %6.1f MB\n' "$(basename "$file")" "$(stat -c %s "$file" | awk '{ print $1 / 1e6 }')"
done
