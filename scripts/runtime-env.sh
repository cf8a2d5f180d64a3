# Sourced by ./play and bench/frame. runtime_env KIND sets how the .NET runtime and the C library run the program,
# for the game (KIND game) or for the lab's long headless runs (KIND simulate). A value already set in the
# environment is kept, so that each can be tried otherwise from the command line.
runtime_env() {
  case "$1" in
    game)
      # The C library gives every thread that allocates an arena of its own and keeps what is freed there: the
      # threads that paint the pictures at the start would each hold on to megabytes. The game's own work is on
      # one thread, so one arena costs it nothing.
      export MALLOC_ARENA_MAX="${MALLOC_ARENA_MAX:-1}"
      # A frame runs little code of the game's own, and allocates nothing: compiling the busiest methods once more
      # with what was measured of them gains it nothing to see, and costs memory.
      export DOTNET_TieredPGO="${DOTNET_TieredPGO:-0}"
      ;;
    simulate)
      # The lab plays the rules model and allocates next to nothing a game: it runs fastest as the program is
      # built, its ahead-of-time code and the default collector included, so nothing is set.
      ;;
  esac
}
