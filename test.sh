#!/usr/bin/env bash
# Checks the formatting, builds everything and runs every test. Options go to the test runner: -class '*PointerTests'.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/setup.sh

require_packages "${window_packages[@]}" "${virtual_screen_packages[@]}" xdotool iproute2
dotnet restore Tarvix.slnx --verbosity quiet
dotnet format Tarvix.slnx --no-restore --verify-no-changes
build Tarvix.slnx --no-restore

results=artifacts/test-results.xml
rm -f "$results"
status=0
on_virtual_screen dotnet artifacts/bin/Tarvix.Tests/release/Tarvix.Tests.dll -noLogo -noColor -xml "$results" "$@" || status=$?

count() { grep -o '<assembly [^>]*' "$results" | sed -E "s/.* $1=\"([0-9]+)\".*/\1/"; }
echo "$(count passed) passed, $(count failed) failed, $(count skipped) skipped"

# A run that ran nothing proves nothing: options that chose no test, a runner that found none, or every test skipped.
ran=$(($(count passed 2>/dev/null || echo 0) + $(count failed 2>/dev/null || echo 0)))
if ((status == 0 && ran == 0)); then
    echo "No test ran." >&2
    status=1
fi
exit "$status"
