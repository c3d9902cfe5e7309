#!/usr/bin/env bash
# Package check: builds the linux-x64 release package with the release command, unpacks it into a fresh folder and
# plays it there with no .NET SDK to be found (a windowed run whose picture must not be blank, and a headless round
# played by the built-in player); the other platforms' packages are built, not run, so a broken publish is caught.
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
start=$(date +%s)

# The other platforms build in copies of the tree at the same time as Linux (publishing one project for several
# platforms in one tree at once would race on its build folders).
others=(win-x64 osx-x64 osx-arm64)
pids=()
for rid in "${others[@]}"; do
  mkdir -p "$work/tree-$rid"
  tar -C "$repo" --exclude='./dist' --exclude='*/bin' --exclude='*/obj' --exclude='./.git' -cf - . | tar -C "$work/tree-$rid" -xf -
  (cd "$work/tree-$rid" && build/package.sh "$rid" >"$work/$rid.log" 2>&1) &
  pids+=($!)
done
if ! build/package.sh linux-x64 >"$work/linux.log" 2>&1; then
  cat "$work/linux.log"; echo "package: FAILED (linux-x64)"; exit 1
fi
tail -n 1 "$work/linux.log"
failed=0
for i in "${!others[@]}"; do
  rid=${others[$i]}
  if wait "${pids[$i]}"; then tail -n 1 "$work/$rid.log"; else cat "$work/$rid.log"; echo "package: FAILED ($rid)"; failed=1; fi
done
[ "$failed" -eq 0 ] || exit 1

version=$(dotnet msbuild src/Lobshot/Lobshot.csproj -getProperty:Version -nologo | tr -d '[:space:]')
mkdir -p "$work/fresh"
tar -C "$work/fresh" -xzf "dist/lobshot-$version-linux-x64.tar.gz"
game="$work/fresh/lobshot-$version-linux-x64"
for f in Lobshot libraylib.so README.txt lobshot.desktop lobshot.png install-desktop-entry.sh licenses/Jitter2.txt licenses/raylib.txt assets/scenes/game.json; do
  [ -e "$game/$f" ] || { echo "package: FAILED ($f is missing from the package)"; exit 1; }
done

# No SDK anywhere: an empty PATH, and where this runs as root, the SDK's folder itself hidden by a private mount.
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
cat >"$work/nosdk.sh" <<SH
#!/usr/bin/env bash
cd "$game" || exit 1
if [ "\$(id -u)" = "0" ] && unshare -m true 2>/dev/null; then
  exec unshare -m sh -c 'mount -t tmpfs none "\$0" && exec env -i HOME="$work/home" PATH=/nonexistent DISPLAY="\$DISPLAY" XAUTHORITY="\${XAUTHORITY:-}" "\$@"' "$sdk" "\$@"
fi
exec env -i HOME="$work/home" PATH=/nonexistent DISPLAY="\${DISPLAY:-}" XAUTHORITY="\${XAUTHORITY:-}" "\$@"
SH
hide_sdk() { bash "$work/nosdk.sh" "$@"; }

if ! hide_sdk ./Lobshot --headless --autoplay --until-round-end --frames 7200 --summary --data-dir "$work/data" >"$work/headless.log" 2>&1; then
  tail -n 5 "$work/headless.log"; echo "package: FAILED (the unpacked game's headless round)"; exit 1
fi
grep -q '"roundOver":true' "$work/headless.log" || { tail -n 3 "$work/headless.log"; echo "package: FAILED (the headless round did not end)"; exit 1; }
echo "package: the unpacked game played a headless round: $(grep '^{' "$work/headless.log" | tail -1 | grep -oE '"outcome":"[a-z]+"')"

if command -v xvfb-run >/dev/null 2>&1; then
  # The smoke test's non-blank check, on the unpacked game in a window.
  xvfb-run -a -n $((200 + RANDOM % 600)) -s "-screen 0 1280x1024x24" bash "$work/nosdk.sh" ./Lobshot --frames 240 \
    --screenshot "$work/shot.png" --data-dir "$work/data2" >"$work/window.log" 2>&1
  rc=$?
  if [ "$rc" -ne 0 ]; then tail -n 5 "$work/window.log"; echo "package: FAILED (the unpacked game's window, exit $rc)"; exit 1; fi
  colours=$(python3 .ci/colours.py "$work/shot.png")
  [ "${colours:-0}" -ge 16 ] || { echo "package: FAILED (the unpacked game's picture is blank)"; exit 1; }
  echo "package: the unpacked game drew its window ($colours distinct colours)"
fi
for a in dist/*.tar.gz "$work"/tree-*/dist/*; do echo "package: $(basename "$a") $(du -h "$a" | cut -f1)"; done
echo "package: passed in $(( $(date +%s) - start )) s"
