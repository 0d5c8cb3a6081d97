#!/usr/bin/env bash
# Process start to the first frame of the start screen, over several runs of the Release build:
# prints each run, then min / median / max in milliseconds and the machine's load average.
#   tools/startup.sh [RUNS] [warm|cold]
# warm: the atlas cache is filled by an untimed first run and then read; cold: every run starts
# with an empty cache folder and rasterises. Runs under xvfb-run when there is no display.
set -euo pipefail
runs="${1:-7}"
mode="${2:-warm}"
top=$(cd "$(dirname "$0")/.." && pwd)
exe="$top/src/Tumbledown.Desktop/bin/Release/net10.0/Tumbledown.dll"
[ -f "$exe" ] || { echo "startup: no Release build; run: dotnet build -c Release src/Tumbledown.Desktop" >&2; exit 2; }
case "$mode" in warm|cold) ;; *) echo "startup: mode is warm or cold, not $mode" >&2; exit 2 ;; esac
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
wrap=()
[ -n "${DISPLAY:-}" ] || wrap=(xvfb-run -a -s "-screen 0 1920x1080x24")

once() {
  local cache="$work/cache"
  [ "$mode" = cold ] && { rm -rf "$cache"; }
  XDG_CACHE_HOME="$cache" "${wrap[@]}" dotnet "$exe" --data-dir "$work/data" --frames 1 2>&1 \
    | sed -n 's/.*first frame shown \([0-9]*\) ms after the process started.*/\1/p'
}

[ "$mode" = warm ] && once >/dev/null
times=()
for i in $(seq 1 "$runs"); do
  t=$(once)
  [ -n "$t" ] || { echo "startup: run $i printed no first-frame time" >&2; exit 1; }
  echo "run $i: $t ms"
  times+=("$t")
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
n=${#sorted[@]}
echo "start to first frame ($mode cache, $n runs): min ${sorted[0]} ms, median ${sorted[$((n / 2))]} ms, max ${sorted[$((n - 1))]} ms; load average $(cut -d' ' -f1-3 /proc/loadavg)"
