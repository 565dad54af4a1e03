# Sourced by ./play and ./test: run a command on the display when the app can open a window there,
# else under a virtual display. The app's own check decides (exit 0, or 3 with the reason), so no
# extra tool is needed to tell a usable display from one without X or GL.

virtual_display_packages=(xvfb)

# Installs the virtual display when the machine lets us (root, or sudo without a password prompt).
install_virtual_display() {
  local run=()
  if [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && sudo -n true 2>/dev/null; then run=(sudo -n); fi
  if { [ "$(id -u)" -ne 0 ] && [ ${#run[@]} -eq 0 ]; } || ! command -v apt-get >/dev/null; then
    echo "no usable display and no virtual one: install ${virtual_display_packages[*]} (Debian: apt-get install ${virtual_display_packages[*]})" >&2
    return 1
  fi
  echo "no usable display: installing a virtual one (${virtual_display_packages[*]})" >&2
  "${run[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null &&
    "${run[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${virtual_display_packages[@]}" >/dev/null
}

# COMMAND on a virtual display of its own. Xvfb picks a free display number itself (-displayfd),
# so runs side by side never land on one display, and it goes when COMMAND ends.
with_virtual_display() (
  ready=$(mktemp)
  Xvfb -displayfd 3 -noreset -screen 0 1920x1080x24 -nolisten tcp 3>"$ready" 2>/dev/null &
  server=$!
  trap 'kill "$server" 2>/dev/null; rm -f "$ready"' EXIT
  number=""
  for _ in $(seq 200); do
    number=$(tr -dc 0-9 <"$ready")
    if [ -n "$number" ] || ! kill -0 "$server" 2>/dev/null; then break; fi
    sleep 0.05
  done
  if [ -z "$number" ]; then
    echo "the virtual display (Xvfb) did not start" >&2
    exit 1
  fi
  DISPLAY=":$number" "$@"
)

# with_display APP COMMAND...: COMMAND on this display when APP can open a window on it, else on a virtual one.
with_display() {
  local app=$1 why
  shift
  if why=$("$app" --check-display 2>&1); then
    "$@"
    return
  fi
  # A display that is set but unusable deserves a word; a machine without one does not.
  if [ -n "${DISPLAY:-}" ]; then echo "${why#feijian: }; running under a virtual display instead" >&2; fi
  if ! command -v Xvfb >/dev/null && ! install_virtual_display; then
    "$@"
    return
  fi
  with_virtual_display "$@"
}
