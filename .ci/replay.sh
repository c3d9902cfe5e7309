#!/usr/bin/env bash
# Replay check: the built-in player plays a round in the window on a virtual display, where frame times are the
# wall clock's; the round's recording is then replayed headless and must end with the same summary and digest.
# Skips, without failing, when no virtual display can be had (the smoke test installs one where it can).
set -uo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "replay: skipped (no virtual display)"
  exit 0
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if ! dotnet build -c Release src/Lobshot -o "$work/bin" >"$work/build.log" 2>&1; then
  cat "$work/build.log"; echo "replay: FAILED (build)"; exit 1
fi

window_round() {
  rm -rf "$work/data"
  xvfb-run -a -n $((200 + RANDOM % 600)) -s "-screen 0 1280x1024x24" dotnet "$work/bin/Lobshot.dll" --autoplay \
    --until-round-end --frames 5400 --summary --data-dir "$work/data" >"$work/window.log" 2>"$work/err.log"
}
window_round
rc=$?
if [ "$rc" -ge 128 ]; then
  # Killed by a signal, as the smoke test allows once: say so and play the round again.
  echo "replay: the window run ended on signal $((rc - 128)); running it once more"
  window_round
  rc=$?
fi
if [ "$rc" -eq 4 ]; then echo "replay: skipped (the virtual display could not be used)"; exit 0; fi
if [ "$rc" -ne 0 ]; then grep -v '^ALSA' "$work/err.log" | tail -5; echo "replay: FAILED (window run, exit $rc)"; exit 1; fi

file=$(ls "$work"/data/replays/round-*.replay 2>/dev/null | head -n 1)
if [ -z "$file" ]; then echo "replay: FAILED (the window run recorded no round)"; exit 1; fi
size=$(stat -c %s "$file")
start=$(date +%s.%N)
dotnet "$work/bin/Lobshot.dll" --headless --replay "$file" >"$work/replay.log" 2>&1
rc=$?
took=$(echo "$(date +%s.%N) - $start" | bc)
tail -n 3 "$work/replay.log"
if [ "$rc" -ne 0 ] || ! grep -q '^replay: matches' "$work/replay.log"; then
  grep '^{' "$work/window.log" | tail -1
  echo "replay: FAILED (the headless replay did not end as the window's round did)"
  exit 1
fi
echo "replay: passed (recording $size bytes, replayed headless in ${took}s)"
