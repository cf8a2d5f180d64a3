# Sourced by ./play and bench/frame. ready_build NAME PROJECT prints the path of the program built from PROJECT
# for this machine with its code compiled ahead of time (ReadyToRun), so that a window opens without waiting for
# the JIT; where the machine's runtime identifier cannot be told, or that build fails, a plain build's. Quiet on success; on failure
# the build's own report goes to standard error and NAME says so.
ready_build() {
  local name="$1" project="$2" log rid out
  log="$(mktemp)"
  rid="$(dotnet --info 2>/dev/null | awk '$1 == "RID:" { print $2; exit }')"
  if [ -n "$rid" ]; then
    out="$(dirname "$project")/bin/Release/ready-$rid"
    if dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" --nologo -v quiet >"$log" 2>&1; then
      rm -f "$log"
      echo "$out/$(dotnet msbuild "$project" -nologo -p:Configuration=Release -getProperty:AssemblyName)"
      return 0
    fi

    # The compiler for ahead-of-time code is a package of its own, which a machine may lack for its processor:
    # a plain build starts a little slower but plays the same.
    echo "$name: the ahead-of-time build failed; a plain build is used" >&2
  fi

  if ! dotnet build "$project" -c Release --nologo -v quiet >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "$name: the build failed" >&2
    return 1
  fi

  rm -f "$log"
  local dll
  dll="$(dotnet msbuild "$project" -nologo -p:Configuration=Release -getProperty:TargetPath)"
  echo "${dll%.dll}"
}
