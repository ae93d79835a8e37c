#!/usr/bin/env bash
# Re-runs the reliability attacks of docs/reliability.md against a build of fletch and prints one line per attack:
# cases tried and cases failed (a stack trace, a hang, a wrong exit code, a problem nobody reported).
#   bash .ci/attacks.sh [BUILD_DIR]     (default: src/App/bin/Debug/net10.0 of this clone)
# The build folder is copied to a scratch folder first (content files get damaged there); nothing else is touched.
set -u
root="$(cd "$(dirname "$0")/.." && pwd)"
build="${1:-$root/src/App/bin/Debug/net10.0}"
scratch="$(mktemp -d "${TMPDIR:-/tmp}/fletch-attacks-XXXXXX")"
trap 'rm -rf "$scratch"' EXIT
cp -r "$build" "$scratch/app"
app="$scratch/app"
cp -r "$app/content" "$scratch/content"   # the build's own content, to damage one file at a time and restore it
fletch() { timeout -k 5 "${LIMIT:-60}" dotnet "$app/fletch.dll" "$@"; }
fresh() { rm -rf "$scratch/data"; mkdir -p "$scratch/data"; }
stack() { grep -c '^   at \|Exception' "$1" || true; }
report() { printf '%-34s %4d tried %4d failed\n' "$1" "$2" "$3"; }

# 1. Failed saves: reported on the error output (a line naming the save file), the run still ends 0.
tried=0; failed=0
for cause in folder-in-place tmp-folder data-folder-is-file; do
  fresh; data="$scratch/data"
  case $cause in
    folder-in-place) mkdir "$data/savedata.dat" ;;
    tmp-folder) mkdir "$data/savedata.dat.tmp" ;;
    data-folder-is-file) rm -rf "$data"; echo x > "$data" ;;
  esac
  fletch --headless --frames 900 --data-dir "$data" > "$scratch/out" 2>&1; code=$?
  tried=$((tried+1)); { [ $code -eq 0 ] && grep -q "savedata.dat" "$scratch/out" && [ "$(stack "$scratch/out")" -eq 0 ]; } || failed=$((failed+1))
  rm -rf "$data"
done
report "failed save reported" $tried $failed

# 2./3. Content of the wrong shape: one line naming the file, no stack trace, exit 0 or 2 (cannot start).
tried=0; failed=0
for file in data/game-data.json data/physics-layers.json data/skin-table.json levels/normal/level_001.json templates/scenes/main.json templates/ui/HUD.json templates/gameplay/arrow.json; do
  for kind in null array number truncated values-null huge-numbers non-finite; do
    python3 - "$app/content/$file" "$kind" <<'PY' || continue
import re, sys
path, kind = sys.argv[1], sys.argv[2]
text = open(path).read()
number = r'(?<![\w".#-])-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?(?![\w"])'
new = {"null": "null", "array": '[1, "two", null]', "number": "7", "truncated": text[:len(text)//2],
       "values-null": re.sub(r'("[^"]+"\s*:\s*)("(?:[^"\\]|\\.)*"|-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|true|false)', r'\1null', text),
       "huge-numbers": re.sub(number, "-999999999", text), "non-finite": re.sub(number, "1e999", text)}[kind]
if new == text: sys.exit(1)
open(path, "w").write(new)
PY
    fresh
    fletch --headless --frames 480 --data-dir "$scratch/data" > "$scratch/out" 2>&1; code=$?
    tried=$((tried+1))
    { [ $code -eq 0 ] || [ $code -eq 2 ]; } && [ "$(stack "$scratch/out")" -eq 0 ] && grep -q "$file" "$scratch/out" || failed=$((failed+1))
    cp "$scratch/content/$file" "$app/content/$file"
  done
done
report "content damaged (7 files x 7 ways)" $tried $failed

# 4. A --set the settings refuse: exit 2 before the run.
tried=0; failed=0
for set in ads.loadFailureRate=NaN ads.loadFailureRate=1e308 ads.loadDelaySeconds=1e308 ads.noSuchSetting=1 no-equals-sign; do
  fresh; fletch --headless --frames 30 --data-dir "$scratch/data" --set "$set" > "$scratch/out" 2>&1; code=$?
  tried=$((tried+1)); [ $code -eq 2 ] || failed=$((failed+1))
done
report "--set refused" $tried $failed

# A record as the game writes it: a short headless run quits and saves. patch() rewrites one member of its root
# (found after the first member reference, the settings object with id 3): the float m_skinRewardProgress or the
# int32 m_topLevelIndex.
fresh; fletch --headless --frames 600 --data-dir "$scratch/data" > /dev/null 2>&1
cp "$scratch/data/savedata.dat" "$scratch/record.dat"
patch() {
  python3 - "$scratch/record.dat" "$1" "$2" "$3" <<'PY'
import struct, sys
source, out, member, value = sys.argv[1:]
data = bytearray(open(source, "rb").read())
at = data.find(b"\x09\x03\x00\x00\x00")       # the root's first value: the reference to its settings
floating = at + 5 * 3 + 4 * 3 + 1 + 8          # three references, three int32, a bool, an int64
if member == "float":
    data[floating:floating + 4] = bytes.fromhex(value)
else:                                          # float, bool, two list references, int64, two int32
    top = floating + 4 + 1 + 5 + 5 + 8 + 4 + 4
    data[top:top + 4] = struct.pack("<i", int(value))
open(out, "wb").write(data)
PY
}

# 5. save show on records whose float is NaN or infinite: JSON, exit 0, no stack trace.
tried=0; failed=0
for bits in 0000c07f 0100c0ff 0000807f 000080ff; do
  patch "$scratch/nan.dat" float "$bits"
  fletch save show "$scratch/nan.dat" > "$scratch/out" 2>&1; code=$?
  tried=$((tried+1)); { [ $code -eq 0 ] && [ "$(stack "$scratch/out")" -eq 0 ]; } || failed=$((failed+1))
done
report "save show non-finite floats" $tried $failed

# 6. A named pipe in place of the save: the game and save show end within the time limit (10 s).
tried=0; failed=0
fresh; mkfifo "$scratch/data/savedata.dat"
LIMIT=10 fletch --headless --frames 900 --data-dir "$scratch/data" > "$scratch/out" 2>&1; code=$?
tried=$((tried+1)); [ $code -ne 124 ] || failed=$((failed+1))
LIMIT=10 fletch save show "$scratch/data/savedata.dat" > "$scratch/out" 2>&1; code=$?
tried=$((tried+1)); { [ $code -eq 2 ]; } || failed=$((failed+1))
report "named pipe as the save" $tried $failed

# 7. A saved top level far beyond the levels: 600 headless frames (boot, main menu, first level) take under 6 s.
tried=0; failed=0
for top in 2147483647 1000000 -5; do
  fresh; patch "$scratch/data/savedata.dat" int "$top"
  start=$(date +%s%N); LIMIT=30 fletch --headless --frames 600 --data-dir "$scratch/data" > "$scratch/out" 2>&1; code=$?
  took=$(( ($(date +%s%N) - start) / 1000000 ))
  tried=$((tried+1)); { [ $code -eq 0 ] && [ $took -lt 6000 ] && [ "$(stack "$scratch/out")" -eq 0 ]; } || failed=$((failed+1))
done
report "saved top level out of range" $tried $failed

# 8. fileContains through a link out of the data folder: refused (exit 1).
tried=0; failed=0
fresh; echo secret > "$scratch/outside.txt"; ln -s "$scratch/outside.txt" "$scratch/data/pw"
echo '{ "steps": [ { "assert": "fileContains", "path": "pw", "text": "secret" } ] }' > "$scratch/script.json"
fletch --headless --scene sample --data-dir "$scratch/data" --script "$scratch/script.json" > "$scratch/out" 2>&1; code=$?
tried=$((tried+1)); [ $code -eq 1 ] || failed=$((failed+1))
report "fileContains through a link" $tried $failed

# An empty HOME is not run here (the run would use the account's real data folder); RefusedRunTests covers it.
