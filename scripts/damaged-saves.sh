#!/usr/bin/env bash
# Spoils a good save in every way a disk or a hand can (random bytes, truncated, zero length, wrong schema, a
# foreign write-ahead file, a write-ahead file without its save, a read-only folder, a full folder, and both of
# those while playing), opens it as the game does, and prints one line per case with what was kept. The cases
# that need a small tmpfs are skipped, with the reason, where the machine does not allow mounting one.
set -uo pipefail
cd "$(dirname "$0")/.."
./scripts/setup.sh >/dev/null || exit 1
dotnet run --project tests/DamagedSaves -c Release -v quiet -- "$@"
