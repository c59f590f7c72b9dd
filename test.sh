#!/usr/bin/env bash
# The project's test command: restores, builds and runs every test project.
set -euo pipefail
cd "$(dirname "$0")"
if command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
    # Gives the window end-to-end test a display; the other tests never need one.
    exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Tessamoor.slnx -c Release "$@"
fi
exec dotnet test Tessamoor.slnx -c Release "$@"
