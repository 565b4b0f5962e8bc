#!/usr/bin/env bash
# Host figures: frame time (median, 99th percentile) at 1280x720 under Xvfb with the showcase scene (SCENE=NAME for
# another), time from start to the first frame, peak memory (max RSS), bytes the frame loop allocates per frame after
# warm-up.
# Usage: bash bench/host/run.sh [FRAMES] [RUNS]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-1200}
runs=${2:-3}
display=:$((60 + RANDOM % 200))
while [ -e "/tmp/.X${display#:}-lock" ]; do display=:$((${display#:} + 1)); done

dotnet build src/Tangleleap.Desktop -c Release -nologo -v q >/dev/null
bin=src/Tangleleap.Desktop/bin/Release/net10.0/Tangleleap
out=$(mktemp -d)
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$out"' EXIT
for _ in $(seq 50); do xdpyinfo -display "$display" >/dev/null 2>&1 && break; sleep 0.1; done

for mode in vsync uncapped; do
  extra=(); [ "$mode" = uncapped ] && extra=(--uncapped)
  for r in $(seq "$runs"); do
    DISPLAY=$display ALSOFT_DRIVERS=null /usr/bin/time -f '%M' -o "$out/rss-$mode-$r" \
      "$bin" --data-dir "$out/data-$mode-$r" --scene "${SCENE:-Showcase}" --windowed --size 1280x720 --quit-after "$frames" \
      --frame-times "$out/ft-$mode-$r" --dump-state "$out/dump-$mode-$r.json" \
      --alloc-report "$out/alloc-$mode-$r.json" "${extra[@]}" >/dev/null 2>&1
  done
done

python3 - "$out" "$runs" <<'PY'
import json, sys, statistics, glob, os
out, runs = sys.argv[1], int(sys.argv[2])
for mode in ("vsync", "uncapped"):
    times, first, rss, alloc = [], [], [], []
    for r in range(1, runs + 1):
        ft = [float(x) for x in open(f"{out}/ft-{mode}-{r}") if x.strip()]
        times += ft[60:]   # the first second warms up (JIT, texture uploads)
        first.append(json.load(open(f"{out}/dump-{mode}-{r}.json"))["firstFrameMs"])
        rss.append(int(open(f"{out}/rss-{mode}-{r}").read().split()[-1]) / 1024)
        alloc.append(json.load(open(f"{out}/alloc-{mode}-{r}.json"))["meanBytesPerFrame"])
    times.sort()
    p99 = times[min(len(times) - 1, int(len(times) * 0.99))]
    print(f"{mode:9s} frame time median {statistics.median(times):.3f} ms, p99 {p99:.3f} ms "
          f"({len(times)} frames); first frame {statistics.median(first):.0f} ms; peak RSS {max(rss):.0f} MB; "
          f"allocated {max(alloc):.0f} B/frame")
PY
