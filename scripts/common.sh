# Shared by the launcher scripts: system packages and the build.

# Debian packages the game needs at run time (OpenCV's native library, the cascade file,
# raylib's GL and X libraries, the font).
runtime_packages=(libgtk-3-0 opencv-data libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core)

ensure_packages() {
  local missing=()
  local installed
  # One query for all of them: a launch should not wait on ten.
  # dpkg-query exits non-zero when any of them is missing; the list it prints is what counts.
  installed=$(dpkg-query -W -f='${Package} ${Status}\n' "$@" 2>/dev/null | awk '/ ok installed$/ { print $1 }' || true)
  for p in "$@"; do
    [[ $'\n'"$installed"$'\n' == *$'\n'"$p"$'\n'* ]] || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing missing system packages: ${missing[*]}" >&2
  local sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  if [ -n "$sudo" ] && ! command -v sudo >/dev/null; then
    echo "Please install these Debian packages first: ${missing[*]}" >&2
    exit 1
  fi
  $sudo apt-get update -qq >&2
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >&2
}

ensure_dotnet() {
  command -v dotnet >/dev/null && return 0
  echo "The .NET 10 SDK is needed (the 'dotnet' command was not found)." >&2
  exit 1
}

# build PROJECT OUTDIR: an incremental Release build, quiet unless it fails. Skipped when OUTDIR's
# stamp is newer than every source, project and build file of the repository (dotnet's own check of
# an unchanged tree costs seconds on every launch); a missing stamp or output means a build.
build() {
  local project="$1" out="$2"
  local stamp="$out/.built" output="$out/$(assembly_name "$project").dll"
  if [ -f "$stamp" ] && [ -f "$output" ] && ! inputs_newer_than "$stamp"; then
    return 0
  fi
  local log
  log=$(mktemp)
  mkdir -p "$out"
  # Stamped with the time the build started, so an edit made during the build is built next time.
  touch "$stamp.new"
  if ! dotnet build "$project" -c Release -o "$out" -nologo -v q >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log" "$stamp.new" "$stamp"
    echo "Build failed." >&2
    exit 1
  fi
  rm -f "$log"
  mv -f "$stamp.new" "$stamp"
}

# The assembly a project builds: its AssemblyName, else the project file's name.
assembly_name() {
  local name
  name=$(sed -n 's:.*<AssemblyName>\(.*\)</AssemblyName>.*:\1:p' "$1" | head -n 1)
  [ -n "$name" ] || name=$(basename "$1" .csproj)
  echo "$name"
}

# True when a build input (a file or, for added and removed files, a folder) under src/ or tools/,
# or a build file at the top, changed after FILE; build outputs do not count.
inputs_newer_than() {
  local newer
  newer=$(find "$root/src" "$root/tools" "$root"/Directory.*.props "$root"/*.slnx \
    \( -name obj -o -name bin \) -prune -o -newer "$1" -print -quit 2>/dev/null)
  [ -n "$newer" ]
}
