#!/usr/bin/env bash
# Builds the Debian package and tries it as a player's machine would (needs root, for dpkg): installs it,
# runs the installed `jelly` under a virtual display in a fresh home, checks the picture is the game's
# (against the same frame from the build tree), removes the package, and checks that nothing is left
# anywhere but in the player's data folder. Fails loudly at the first thing that is wrong.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
fail() { echo "check-install: FAILED: $*" >&2; exit 1; }
step() { echo "check-install: $*"; }
[ "$(id -u)" -eq 0 ] || fail "run as root (dpkg -i installs into the system)"
dpkg -s jelly >/dev/null 2>&1 && fail "a jelly package is installed already; remove it first (dpkg --purge jelly)"
command -v xvfb-run >/dev/null 2>&1 || fail "xvfb-run is needed"

work=$(mktemp -d /tmp/jelly-install-check.XXXXXX)
installed=0
cleanup() {
  [ "$installed" -eq 1 ] && dpkg --purge jelly >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

step "building the package"
deb=$(packaging/build-deb.sh "$work/deb" | tail -n 1)
[ -f "$deb" ] || fail "packaging/build-deb.sh made no package"
dpkg-deb --info "$deb" >/dev/null || fail "'$deb' is not a valid package"
# let go of the build's servers now, so nothing of the build writes while the system is compared
dotnet build-server shutdown >/dev/null 2>&1 || true

# the package's dependencies go in first: the comparison is of the system with them, before and after
missing=()
for dep in $(dpkg-deb -f "$deb" Depends | tr ',' '\n' | awk '{print $1}'); do
  dpkg -s "$dep" >/dev/null 2>&1 || missing+=("$dep")
done
if [ ${#missing[@]} -gt 0 ]; then
  step "installing the dependencies ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

# the places a package or a game could write to on the system (the package manager's own records and
# logs, and the caches of apt, are the package manager's business)
system_files() {
  find /opt /usr /etc /var /srv /boot /root -xdev \
    \( -path /var/lib/dpkg -o -path /var/log -o -path /var/cache -o -path /var/lib/apt -o -path /var/tmp \
       -o -path /root/.nuget -o -path /root/.dotnet -o -path /root/.local/share/NuGet -o -path /root/.cache \
       -o -path "$root" \) -prune -o -print 2>/dev/null | sort
}
system_files >"$work/before.txt"

step "installing $deb"
dpkg -i "$deb" || fail "dpkg -i did not install the package"
installed=1
[ "$(command -v jelly)" = /usr/bin/jelly ] || fail "there is no jelly command on the PATH"
[ -f /usr/share/applications/jelly.desktop ] || fail "there is no desktop entry"
grep -q '^Categories=Game;' /usr/share/applications/jelly.desktop || fail "the desktop entry is not in the Game category"
for size in 16 24 32 48 64 128 256 512; do
  [ -s /usr/share/icons/hicolor/${size}x${size}/apps/jelly.png ] || fail "the ${size}x${size} icon is missing"
done
grep -q '^License: OFL-1.1' /usr/share/doc/jelly/copyright || fail "the copyright file does not carry the font's licence"
version=$(dotnet msbuild app/App.csproj -getProperty:Version -nologo | tr -d '[:space:]')
got=$(jelly --version) || fail "jelly --version did not exit 0"
if commit=$(git rev-parse --short=12 HEAD 2>/dev/null); then
  [ "$got" = "jelly $version (commit $commit)" ] || fail "jelly --version says '$got', not 'jelly $version (commit $commit)'"
else
  [[ "$got" =~ ^jelly\ $version\ \(commit\ [0-9a-f]{12}\)$ ]] || fail "jelly --version says '$got'"
fi

step "running the installed game in a fresh home"
home="$work/home" tmp="$work/tmp" run="$work/run"
mkdir -p "$home" "$tmp" "$run"
chmod 700 "$run"
flags=(--frames 60 --fixed-dt 0.0166 --seed 1)
# a desktop session's environment: a home, a temporary folder and a runtime folder of its own
(cd "$work" && env -i PATH=/usr/local/bin:/usr/bin:/bin HOME="$home" TMPDIR="$tmp" XDG_RUNTIME_DIR="$run" \
  xvfb-run -a -s "-screen 0 1280x1024x24" jelly "${flags[@]}" --screenshot "$work/installed.png") \
  || fail "the installed game did not run (exit code $?)"
data="$home/.local/share/jelly"
for f in logs/jelly.log savedata/DataSO_0.sdata window.json; do
  [ -s "$data/$f" ] || fail "the run left no $f in its data folder $data"
done
left=$(cd "$home" && find . -mindepth 1 ! -path ./.local ! -path ./.local/share ! -path './.local/share/jelly' ! -path './.local/share/jelly/*')
[ -z "$left" ] || fail "the game wrote outside its data folder in the home: $left"
[ -z "$(ls -A "$tmp")" ] || fail "the game left files in the temporary folder: $(ls -A "$tmp")"

step "checking the picture against the build tree's"
(cd "$work" && xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project "$root/app" -c Release -- "${flags[@]}" \
  --data-dir "$work/reference-data" --screenshot "$work/reference.png" >/dev/null 2>&1) || fail "the build tree's game did not run"
dotnet run --project packaging/ShotCheck -c Release -- "$work/installed.png" "$work/reference.png" \
  || fail "the installed game's picture is not the game's"

step "removing the package"
dpkg --purge jelly || fail "dpkg --purge did not remove the package"
installed=0
[ ! -e /opt/jelly ] || fail "/opt/jelly is still there after the package was removed"
system_files >"$work/after.txt"
if ! diff -u "$work/before.txt" "$work/after.txt" >"$work/diff.txt"; then
  cat "$work/diff.txt" >&2
  fail "installing, running and removing the package changed the system (above)"
fi
step "passed: the package installs, runs the game, and leaves nothing but the player's data folder"
