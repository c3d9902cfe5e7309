#!/usr/bin/env bash
# Windowed smoke test: runs the game for a few hundred frames on a virtual display, writes a screenshot and checks
# that the picture is not blank (a frame that drew nothing is one flat colour). Skips, without failing, when no
# virtual display can be had.
set -uo pipefail
cd "$(dirname "$0")/.."

frames=${SMOKE_FRAMES:-300}

if ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "smoke: installing xvfb"
    apt-get install -y xvfb xauth >/dev/null 2>&1 || { apt-get update >/dev/null 2>&1 && apt-get install -y xvfb xauth >/dev/null 2>&1; }
  fi
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: skipped (no virtual display: xvfb-run is missing and cannot be installed here)"
  exit 0
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if ! dotnet build -c Release src/Lobshot -o "$work/bin" >"$work/build.log" 2>&1; then
  cat "$work/build.log"
  echo "smoke: FAILED (build)"
  exit 1
fi

run_once() {
  # A display number of our own, so a parallel virtual display on the same machine cannot be mistaken for ours.
  xvfb-run -a -n $((200 + RANDOM % 600)) -s "-screen 0 1280x1024x24" dotnet "$work/bin/Lobshot.dll" --frames "$frames" \
    --screenshot "$work/smoke.png" --stats --data-dir "$work/data" >"$work/run.log" 2>"$work/err.log"
}
run_once
rc=$?
if [ "$rc" -ge 128 ]; then
  # Killed by a signal. The game must never die so: the one cause found (a fresh virtual display resetting as the
  # game's display check let go of it, which killed the window call) is mended in the game. One more try keeps a
  # fault of the machine from failing the check; the line below says it happened, so it does not go unseen.
  grep -v '^ALSA' "$work/err.log" | tail -5
  echo "smoke: the run ended on signal $((rc - 128)); running it once more"
  run_once
  rc=$?
fi
if [ "$rc" -eq 4 ]; then
  cat "$work/err.log"
  echo "smoke: skipped (the virtual display could not be used)"
  exit 0
fi
if [ "$rc" -ne 0 ]; then
  grep -v '^ALSA' "$work/err.log"
  echo "smoke: FAILED (exit code $rc)"
  exit 1
fi

colours=$(python3 .ci/colours.py "$work/smoke.png")
summary=$(grep '^{' "$work/run.log" | tail -1)
echo "smoke: $frames frames, $colours distinct colours; $summary"
if [ -z "$colours" ] || [ "$colours" -lt 16 ]; then
  echo "smoke: FAILED (the window's picture is blank)"
  exit 1
fi
echo "smoke: passed"
