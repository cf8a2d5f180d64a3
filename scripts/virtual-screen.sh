# Sourced by ./play and ./test: start_virtual_screen WHO [SCREEN] starts a virtual screen (SCREEN is its
# WIDTHxHEIGHTxDEPTH, by default 1280x1024x24) for the process that calls it, that process's successor by exec
# (the game) and its children (the tests), and sets DISPLAY and XAUTHORITY for them.
#
# The screen runs in a session of its own, so Ctrl+C and a closed terminal reach only the game, which ends
# as on a quit. A keeper beside the screen holds the read end of a pipe whose write end the game (or every
# process of the test run) inherits: when the last of them is gone, however it ended, the keeper reads the end
# of the pipe, stops the screen and removes its files.
#
# The server picks its display itself, so screens started at the same moment, by runs side by side, each get
# one of their own; no lock file is guessed at. It never resets: a server resets as its last client leaves, and
# drops a client whose connection it took in that moment, before the client could say hello (a test's next
# window, opened as the last one closed, then failed to reach the display).
start_virtual_screen() {
  local who="$1" screen="${2:-1280x1024x24}" dir cookie display guard
  dir="$(mktemp -d "${TMPDIR:-/tmp}/cleargrid-screen.XXXXXX")"
  mkfifo "$dir/ready"
  cookie="$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')"

  # The server accepts every cookie in its file, whatever display an entry names; the display is not known yet.
  : >"$dir/server"
  : >"$dir/client"
  xauth -q -f "$dir/server" add :0 . "$cookie"

  # The server picks a free display itself and writes its number to the pipe once it takes connections.
  # shellcheck disable=SC2016
  exec {guard}> >(exec setsid bash -c '
    Xvfb -displayfd 3 -auth "$1/server" -nolisten tcp -noreset -screen 0 "$2" 3>"$1/ready" </dev/null >"$1/log" 2>&1 &
    screen=$!
    cat >/dev/null
    kill "$screen" 2>/dev/null
    wait "$screen"
    rm -rf "$1"
  ' keeper "$dir" "$screen" >/dev/null 2>&1)

  if ! read -r -t 30 display <"$dir/ready" || [ -z "$display" ]; then
    echo "$who: the virtual screen did not start: $(cat "$dir/log" 2>/dev/null)" >&2
    return 1
  fi

  xauth -q -f "$dir/client" add ":$display" . "$cookie"
  export DISPLAY=":$display" XAUTHORITY="$dir/client"
}
