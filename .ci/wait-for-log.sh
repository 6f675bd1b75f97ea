# Sourced by the window checks: waits until the game's log has a line matching PATTERN,
# for at most SECONDS, and gives up at once when the game (GAME_PID) has exited.
# Uses LOG and GAME_PID from the sourcing script.
wait_for_log() { # PATTERN SECONDS
  local i
  for ((i = 0; i < $2 * 10; i++)); do
    if [ -f "$LOG" ] && grep -qE "$1" "$LOG"; then return 0; fi
    kill -0 "$GAME_PID" 2>/dev/null || return 1
    sleep 0.1
  done
  return 1
}
