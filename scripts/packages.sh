# shellcheck shell=bash
# The system packages the game needs at run time, and their check. Sourced by the launchers (scripts/common.sh)
# and by a release's own launcher, which carries a copy. Expects say() and fail() from its caller.

# Each Debian package with a library the game loads from it, by which a machine without dpkg is checked
# (empty: nothing to look for): OpenCV's GTK and atomics, raylib's GL, its software GL driver, its X libraries.
# The cascade and the fonts are not among them: they are shipped in data/.
runtime_packages=(
  libgtk-3-0:libgtk-3.so.0
  libatomic1:libatomic.so.1
  libgl1:libGL.so.1
  libglx-mesa0:libGLX_mesa.so.0
  libgl1-mesa-dri:
  libx11-6:libX11.so.6
  libxrandr2:libXrandr.so.2
  libxi6:libXi.so.6
  libxcursor1:libXcursor.so.1
  libxinerama1:libXinerama.so.1
)

# missing_packages: the packages of runtime_packages that dpkg does not list as installed, one a line.
missing_packages() {
  local names=() entry installed
  for entry in "${runtime_packages[@]}"; do names+=("${entry%%:*}"); done
  # One query for all of them: a launch should not wait on ten. dpkg-query exits non-zero when any of them
  # is missing; the list it prints is what counts.
  installed=$(dpkg-query -W -f='${Package} ${Status}\n' "${names[@]}" 2>/dev/null | awk '/ ok installed$/ { print $1 }' || true)
  for entry in "${names[@]}"; do
    [[ $'\n'"$installed"$'\n' == *$'\n'"$entry"$'\n'* ]] || echo "$entry"
  done
}

# missing_libraries: without dpkg, "LIBRARY (Debian's PACKAGE)" for each library the dynamic linker does not know.
missing_libraries() {
  local entry known
  known=$(ldconfig -p 2>/dev/null || /sbin/ldconfig -p 2>/dev/null || true)
  for entry in "${runtime_packages[@]}"; do
    local library="${entry#*:}"
    [ -n "$library" ] || continue
    [[ "$known" == *"$library "* ]] || echo "$library (Debian's ${entry%%:*})"
  done
}

# The command that installs PACKAGES..., as this user would type it.
install_command() {
  if [ "$(id -u)" -eq 0 ]; then echo "apt-get install $*"; else echo "sudo apt-get install $*"; fi
}

# check_packages: true when every package is there; otherwise the names of the missing ones in $missing.
# Without dpkg (not Debian) it says which packages are needed and looks for their libraries instead.
check_packages() {
  missing=""
  if ! command -v dpkg-query >/dev/null; then
    local absent
    absent=$(missing_libraries | paste -sd, - | sed 's/,/, /g')
    if [ -n "$absent" ]; then
      fail "not a Debian system (no dpkg-query), and these libraries are missing: $absent: install them with the system's package manager, then run this again"
    fi
    local names=() entry
    for entry in "${runtime_packages[@]}"; do names+=("${entry%%:*}"); done
    say "not a Debian system (no dpkg-query): going on, as the libraries of these Debian packages are there: ${names[*]}"
    return 0
  fi
  missing=$(missing_packages | paste -sd' ' -)
  [ -z "$missing" ]
}
