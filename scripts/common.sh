# shellcheck shell=bash
# Shared by the launcher scripts: the set-up (the .NET SDK, the system packages) and the build. Every step that
# fails ends with one line on standard error that says what failed and the command that would mend it.

: "${root:?the script that sources this sets root}"
# shellcheck source=packages.sh
source "$root/scripts/packages.sh"

say() { echo "quillmere: $*" >&2; }
fail() {
  say "$*"
  exit 1
}

# Anything else that fails under set -e still ends with a word, not silently.
set -E
trap 'fail "the set-up stopped: \"$BASH_COMMAND\" failed (${BASH_SOURCE[0]#"$root/"}, line $LINENO); run it again with bash -x to see why"' ERR

# The Microsoft page that says how to install the SDK on each distribution (Debian has no package of its own).
sdk_install_page="https://learn.microsoft.com/dotnet/core/install/linux"

ensure_dotnet() {
  command -v dotnet >/dev/null && return 0
  fail "the .NET 10 SDK is needed to build the game, and there is no 'dotnet' on PATH: install the package dotnet-sdk-10.0 as $sdk_install_page says (on Debian, from Microsoft's package feed), then run this again; a release needs no SDK"
}

# ensure_packages: installs the missing runtime packages with apt-get (as root, else through sudo), saying so; ends
# with one line naming the command to run when it cannot.
ensure_packages() {
  check_packages && return 0
  local command sudo=()
  command=$(install_command "$missing")
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null || fail "these Debian packages are missing: $missing; installing them needs root, and there is no sudo here: as root, run: apt-get install $missing"
    sudo=(sudo)
  fi
  say "installing the missing Debian packages: $missing"
  local log
  log=$(mktemp "${TMPDIR:-/tmp}/quillmere-apt.XXXXXX")
  # apt-get update says a mirror it cannot reach only as a warning; the install then fails and says why.
  # shellcheck disable=SC2086 # $missing is a list of package names
  if ! { "${sudo[@]}" apt-get update -q && DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -q $missing; } >"$log" 2>&1 </dev/null; then
    local why offline='temporary failure resolving|could not resolve|could not connect|connection (failed|timed out|refused)|network is unreachable|no route to host'
    why=$(grep -iE "$offline" "$log" | tail -n 1 | sed 's/^ *//' || true)
    if [ -n "$why" ]; then
      fail "apt-get cannot reach the package mirror, so $missing could not be installed ($why; all of it in $log): once the network is back, run: $command"
    fi
    why=$(grep -E '^(E|W|Err):' "$log" | tail -n 1 || true)
    [ -n "$why" ] || why=$(tail -n 1 "$log")
    fail "apt-get could not install $missing ($why; all of it in $log): run it to see why: $command"
  fi
  rm -f "$log"
  local asked="$missing"
  check_packages || fail "apt-get ran, but these packages are still not installed: $missing: run: $(install_command "$missing")"
  say "installed $asked"
}

# build PROJECT OUTDIR: an incremental Release build, quiet unless it fails. Skipped when the list of the
# repository's sources, project and build files with their times is the one OUTDIR's stamp holds from its last
# build (dotnet's own check of an unchanged tree costs seconds on every launch); a missing stamp or output, or any
# file added, removed or changed, means a build.
build() {
  local project="$1" out="$2"
  local stamp="$out/.built" output inputs
  output="$out/$(assembly_name "$project").dll"
  # Taken before the build, so an edit made during the build is built next time.
  inputs=$(build_inputs)
  if [ -f "$stamp" ] && [ -f "$output" ] && [ "$(cat "$stamp")" = "$inputs" ]; then
    return 0
  fi
  local sdks
  sdks=$(dotnet --list-sdks 2>/dev/null | cut -d' ' -f1 | paste -sd' ' - || true)
  [[ " $sdks" == *" 10."* ]] || fail "the .NET 10 SDK is needed to build the game, and this dotnet has ${sdks:-no SDK}: install the package dotnet-sdk-10.0 as $sdk_install_page says, then run this again"
  mkdir -p "$out"
  rm -f "$stamp"
  local log="$out/build.log"
  if ! dotnet build "$project" -c Release -o "$out" -nologo -v q >"$log" 2>&1; then
    # Each error once (dotnet repeats them in its summary); the whole log if it has none in that form.
    awk '/: error /&&!seen[$0]++' "$log" >&2
    grep -q ': error ' "$log" || cat "$log" >&2
    local again="dotnet build ${project#"$root/"} -c Release"
    if grep -qE 'NU1301|NU1101|NU1102|Unable to load the service index' "$log"; then
      fail "the build could not fetch its NuGet packages (is the network to the package feed down?; all of it in ${log#"$root/"}): once it is back, run: $again"
    fi
    fail "the build failed (its errors are above, all of it in ${log#"$root/"}): mend them, then run this again, or see them again with: $again"
  fi
  rm -f "$log"
  printf '%s\n' "$inputs" >"$stamp"
}

# Every build input (sources, projects, build files at the top; not build outputs) with its time, one a line.
build_inputs() {
  find "$root/src" "$root/tools" "$root"/Directory.*.props "$root"/*.slnx \( -name obj -o -name bin \) -prune -o -type f -printf '%p %T@\n' 2>/dev/null | sort
}

# The assembly a project builds: its AssemblyName, else the project file's name.
assembly_name() {
  local name
  name=$(sed -n 's:.*<AssemblyName>\(.*\)</AssemblyName>.*:\1:p' "$1" | head -n 1)
  [ -n "$name" ] || name=$(basename "$1" .csproj)
  echo "$name"
}
