#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need first (the machine's Chromium for the
# browser tests) when it is missing.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v chromium >/dev/null 2>&1 && [ -z "${BANK_CHROMIUM:-}" ]; then
    echo "test.sh: installing chromium for the browser tests"
    sudo_cmd=""
    [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq chromium >/dev/null
fi

dotnet build Bank.slnx -c Release
dotnet test Bank.slnx -c Release --no-build "$@"
