#!/usr/bin/env bash
# Builds the solution, runs every test project and closes with "N passed, N failed".
set -u
cd "$(dirname "$0")"

# The window smoke tests need a virtual screen; install it when we can, say so when we can't.
if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v xdotool >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing xvfb and fonts for the window smoke tests..."
    if ! { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq \
        xvfb xauth xdotool fonts-dejavu-core libgl1 libgl1-mesa-dri libasound2 >/dev/null; } 2>&1 | tail -n 3; then
      echo "could not install xvfb/xdotool: the window smoke tests that need them will report themselves skipped"
    fi
  else
    echo "xvfb-run or xdotool is not installed (needs root to install): the window smoke tests that need them will report themselves skipped"
  fi
fi

results=TestResults/run
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build Patrulha.sln -c Release -nologo -v quiet -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

dotnet test Patrulha.sln -c Release --no-build -nologo \
  --blame-hang-timeout 10m \
  --logger "trx" --results-directory "$results" "$@" 2>&1 | tee "$results/console.txt"
status=${PIPESTATUS[0]}

# Sum the counters of every trx file; xunit's own summary lines are not what CI reads.
passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")
  fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")
  nx=$(sed -n 's/.* notExecuted="\([0-9]*\)".*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0})); skipped=$((skipped + ${nx:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$skipped" -gt 0 ]; then
  echo "skipped tests (and why):"
  grep -h -B0 -A0 -o 'testName="[^"]*"[^>]*outcome="NotExecuted"' "$results"/*.trx 2>/dev/null | sed 's/testName="\([^"]*\)".*/  \1/' || true
  echo "$passed passed, $failed failed, $skipped skipped"
else
  echo "$passed passed, $failed failed"
fi
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
