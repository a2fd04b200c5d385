#!/usr/bin/env bash
# Builds and runs Quorvel; arguments pass through (see README for the options).
set -euo pipefail
cd "$(dirname "$0")"
# Missing optional parts are installed (as root) or named with the command that installs them.
./install-deps.sh || true
dotnet build src/Quorvel.App -c Release -nologo -v quiet -clp:ErrorsOnly
exec dotnet src/Quorvel.App/bin/Release/net10.0/Quorvel.dll "$@"
