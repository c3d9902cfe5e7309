#!/usr/bin/env bash
# Soak: the playtest tool plays all ten levels with the casual and the chaos player, two seeds each, headless and
# with the watchdog on. SOAK_FAIL_ON says what fails the build: "reports" (any watchdog report or exception) or
# "exceptions" (exceptions only; the reports are printed). The report lands in $SOAK_OUT (default: a temporary folder).
set -uo pipefail
cd "$(dirname "$0")/.."

fail_on=${SOAK_FAIL_ON:-reports}
out=${SOAK_OUT:-$(mktemp -d)}

if ! dotnet build -c Release tools/Lobshot.Playtest >"$out/build.log" 2>&1; then
  cat "$out/build.log"
  echo "soak: FAILED (build)"
  exit 1
fi

dotnet tools/Lobshot.Playtest/bin/Release/net10.0/Lobshot.Playtest.dll \
  --levels 1-10 --styles casual,chaos --seeds 2 --out "$out" --fail-on "$fail_on" 2>&1 | grep -v '^\s*$' | tail -n 60
status=${PIPESTATUS[0]}
echo "soak: report in $out/report.md (fails on $fail_on)"
exit "$status"
