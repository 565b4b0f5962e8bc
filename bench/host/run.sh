#!/usr/bin/env bash
# Host figures: frame time (median, 99th percentile) at 1280x720 under Xvfb with the showcase scene (SCENE=NAME for
# another), time from start to the first frame, peak memory (max RSS), bytes the frame loop allocates per frame after
# warm-up; then the CPU the window costs: CPU-seconds per second of wall time at 60 frames per second in level 1
# (LEVEL=N for another), measured in the same run beside an almost empty MonoGame window of the same size (the
# yardstick: bench/host/EmptyWindow), and the level once more with --uncapped for what the frame cap saves.
# Usage: bash bench/host/run.sh [FRAMES] [RUNS]     (CPU_SECONDS=N: length of each CPU measurement, default 10;
#        BIN=PATH: measure another build of the program)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-1200}
runs=${2:-3}
display=:$((60 + RANDOM % 200))
while [ -e "/tmp/.X${display#:}-lock" ]; do display=:$((${display#:} + 1)); done

dotnet build src/Tangleleap.Desktop -c Release -nologo -v q >/dev/null
dotnet build bench/host/EmptyWindow -c Release -nologo -v q >/dev/null
bin=${BIN:-src/Tangleleap.Desktop/bin/Release/net10.0/Tangleleap}   # BIN=PATH: another build of the program
empty=bench/host/EmptyWindow/bin/Release/net10.0/EmptyWindow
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

# CPU-seconds per second of a program's process (all its threads, the software rasterizer's included) over
# CPU_SECONDS after a warm-up; the program is then asked to quit.
cpu_of() {
  local name=$1; shift
  DISPLAY=$display ALSOFT_DRIVERS=null "$@" >"$out/cpu-$name.log" 2>&1 &
  local pid=$! tck; tck=$(getconf CLK_TCK)
  sleep 4
  local a; a=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  local t0; t0=$(date +%s.%N)
  sleep "${CPU_SECONDS:-10}"
  local b; b=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  local t1; t1=$(date +%s.%N)
  kill -TERM "$pid"; wait "$pid" || true
  python3 -c "import sys; a,b,t0,t1,tck=map(float,sys.argv[1:]); print(f'{(b-a)/tck/(t1-t0):.3f}')" "$a" "$b" "$t0" "$t1" "$tck" >"$out/cpu-$name"
}
cpu_of game "$bin" --data-dir "$out/data-cpu" --level "${LEVEL:-1}" --windowed --size 1280x720 --frame-times "$out/ft-cpu-game"
cpu_of uncapped "$bin" --data-dir "$out/data-cpu-uncapped" --level "${LEVEL:-1}" --windowed --size 1280x720 --uncapped --frame-times "$out/ft-cpu-uncapped"
cpu_of empty "$empty" 1280 720 100000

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

def rate(name):
    ft = [float(x) for x in open(f"{out}/ft-cpu-{name}") if x.strip()][240:]
    return 1000 / statistics.mean(ft) if ft else 0
game, uncapped, empty = (float(open(f"{out}/cpu-{n}").read()) for n in ("game", "uncapped", "empty"))
# CPU per frame as well: on a busy machine the uncapped rate, and so the CPU per second, depends on what else runs.
print(f"CPU at 1280x720: level {os.environ.get('LEVEL', '1')} {game:.2f} CPU-s/s at {rate('game'):.0f} fps "
      f"({game / rate('game') * 1000:.1f} CPU-ms per frame); "
      f"an almost empty MonoGame window {empty:.2f} CPU-s/s at 60 fps; "
      f"the level uncapped {uncapped:.2f} CPU-s/s at {rate('uncapped'):.0f} fps ({uncapped / rate('uncapped') * 1000:.1f} CPU-ms per frame)")
PY
