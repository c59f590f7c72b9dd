#!/usr/bin/env bash
# Installs the .deb as a player would, checks that the game starts from the PATH and that the desktop finds its entry
# and icon, then removes it and checks that nothing of it is left. Needs root (CI runs it on a throwaway machine).
#   build/linux/check-package.sh PACKAGE.deb
set -euo pipefail
deb=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
[ "$(id -u)" = 0 ] || { echo "check-package.sh installs a package: run it as root" >&2; exit 1; }
if dpkg -s tessamoor >/dev/null 2>&1; then
    echo "tessamoor is already installed; remove it first (apt-get remove tessamoor)" >&2
    exit 1
fi

home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
fail() { echo "package check failed: $*" >&2; exit 1; }

# apt resolves the package's dependencies (none to fetch on a machine that already runs the game).
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$deb" >/dev/null
installed=$(dpkg -L tessamoor)

[ "$(command -v tessamoor)" = /usr/bin/tessamoor ] || fail "tessamoor is not on the PATH"
tessamoor --version
# A player's first start, in a home folder of its own: the data folder follows the XDG rules under it.
HOME="$home" XDG_DATA_HOME="" XDG_STATE_HOME="" XDG_CACHE_HOME="" \
    tessamoor --headless --until ready --accept-agreement >"$home/run.log" 2>&1 || { cat "$home/run.log"; fail "the installed game did not get ready"; }
grep -q 'Start-up reached "ready"' "$home/run.log" || fail "no ready line"
desktop-file-validate /usr/share/applications/tessamoor.desktop || fail "the desktop entry does not validate"
grep -qx 'Name\[zh_CN\]=塔莎沼' /usr/share/applications/tessamoor.desktop || fail "the entry has no Chinese name"
for side in 16 32 48 64 128 256; do
    [ -f "/usr/share/icons/hicolor/${side}x${side}/apps/tessamoor.png" ] || fail "no ${side}px icon"
done
[ -z "$(find /opt/tessamoor -name 'levelimporter*' -o -name 'Tessamoor.Services' -o -name '*.pdb')" ] \
    || fail "the player's package carries the makers' tools or debug symbols"

DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq tessamoor >/dev/null
# Every file and link the package put down must be gone (the folders it shares with others stay).
left=$(printf '%s\n' "$installed" | while read -r path; do
    if [ -f "$path" ] || [ -L "$path" ]; then echo "$path"; fi
done)
[ -z "$left" ] || fail "left after removal: $left"
[ ! -e /opt/tessamoor ] || fail "/opt/tessamoor is left after removal"
dpkg -s tessamoor 2>/dev/null | grep -q '^Status: install' && fail "the package still counts as installed"
echo "package check passed: installed, started, validated and removed without a trace"
