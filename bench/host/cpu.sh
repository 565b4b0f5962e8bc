#!/usr/bin/env bash
# CPU time per drawn frame and peak memory of the windowed game in a busy level, side by side in one run with an
# almost empty MonoGame window (bench/host/EmptyWindow: clears the screen, same host settings and frame pacing), both
# at 1280x720 under a virtual X display (Xvfb, where vsync has no effect, so the host's own frame cap holds the rate).
# Each program measures itself from /proc/self/stat (user + system time of all its threads, the software
# rasterizer's included) over the frames it draws after 120 warm-up frames, and reads its VmHWM at the end
# (--cpu-report). The game plays level LEVEL (default 79, the level with the most enemies) with the character
# running right and jumping (xdotool), or MAP=FILE instead (e.g. resources/Maps/enemies_crowd.tmx).
# Usage: bash bench/host/cpu.sh [SECONDS] [ROUNDS]    (default 10 s each, 2 rounds, alternating the two programs;
#        BIN=PATH: another build of the game)
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-10}
rounds=${2:-2}
warm=120
frames=$((warm + 60 * seconds))
display=:$((60 + RANDOM % 200))
while [ -e "/tmp/.X${display#:}-lock" ]; do display=:$((${display#:} + 1)); done

dotnet build src/Tangleleap.Desktop -c Release -nologo -v q >/dev/null
dotnet build bench/host/EmptyWindow -c Release -nologo -v q >/dev/null
bin=${BIN:-src/Tangleleap.Desktop/bin/Release/net10.0/Tangleleap}
empty=bench/host/EmptyWindow/bin/Release/net10.0/EmptyWindow
out=$(mktemp -d)
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$out"' EXIT
for _ in $(seq 50); do xdpyinfo -display "$display" >/dev/null 2>&1 && break; sleep 0.1; done
export DISPLAY=$display ALSOFT_DRIVERS=null
if [ -n "${MAP:-}" ]; then where=(--map "$MAP"); what="map $MAP"; else where=(--level "${LEVEL:-79}"); what="level ${LEVEL:-79}"; fi

# The game, driven: Enter starts the level from its start panel and closes the tip a first start shows, then the
# character runs right and jumps.
play() {
  local r=$1
  "$bin" --data-dir "$out/data-$r" "${where[@]}" --windowed --size 1280x720 --quit-after "$frames" \
    --cpu-report "$out/game-$r.json" --dump-state "$out/dump-$r.json" >"$out/game-$r.log" 2>&1 &
  local pid=$!
  # The keys go to the game's window once it is there (no window manager: it is given the focus).
  local win; win=$(timeout 20 xdotool search --sync --name '^Tangleleap$' | head -1) || true
  [ -n "$win" ] && xdotool windowfocus "$win" 2>/dev/null || true
  sleep 2.5
  xdotool key Return || true
  sleep 1.5
  xdotool key Return || true
  sleep 1
  # Right goes down again in every round: a press that came while a panel was still up does not count for play.
  while kill -0 "$pid" 2>/dev/null; do
    xdotool keydown Right keydown space; sleep 0.4; xdotool keyup space; sleep 0.4
  done 2>/dev/null || true
  xdotool keyup Right keyup space 2>/dev/null || true
  wait "$pid" || true
}

for r in $(seq "$rounds"); do
  "$empty" 1280 720 "$frames" "$out/empty-$r.json" >"$out/empty-$r.log" 2>&1
  play "$r"
done

python3 - "$out" "$rounds" "$what" "$seconds" <<'PY'
import json, sys
out, rounds, what, seconds = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4]
def load(kind):
    return [json.load(open(f"{out}/{kind}-{r}.json")) for r in range(1, rounds + 1)]
def total(runs):
    frames = sum(x["frames"] for x in runs)
    cpu = sum(x["cpuSeconds"] for x in runs)
    wall = sum(x["wallSeconds"] for x in runs)
    return cpu * 1000 / frames, frames / wall, max(x["peakMemoryMB"] for x in runs), frames
empty, game = load("empty"), load("game")
e_ms, e_fps, e_mem, e_frames = total(empty)
g_ms, g_fps, g_mem, g_frames = total(game)
for r in range(rounds):
    dump = json.load(open(f"{out}/dump-{r + 1}.json")).get("game") or {}
    print(f"round {r + 1}: the run ended on panel {dump.get('panel')}, score {dump.get('score')}, at x = {(dump.get('player') or {}).get('x')}")
    print(f"round {r + 1}: empty window {empty[r]['cpuMsPerFrame']:.2f} CPU-ms/frame at {empty[r]['framesPerSecond']:.1f} fps; "
          f"game {game[r]['cpuMsPerFrame']:.2f} CPU-ms/frame at {game[r]['framesPerSecond']:.1f} fps")
print(f"1280x720, {seconds} s x {rounds} rounds: almost empty MonoGame window {e_ms:.2f} CPU-ms per frame at {e_fps:.1f} fps, "
      f"peak memory {e_mem:.0f} MB; the game in {what} {g_ms:.2f} CPU-ms per frame at {g_fps:.1f} fps, peak memory "
      f"{g_mem:.0f} MB; ratio {g_ms / e_ms:.1f}x (goal: within 3x, peak under 180 MB)")
PY
