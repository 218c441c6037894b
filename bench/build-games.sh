# Sourced by the measurement scripts under bench/: builds the game and bench/BareWindow both ways,
# the developer build (`dotnet build`, the apphost) into $out/build/NAME and the build a player
# downloads (`dotnet publish -r RID`) into $out/publish/NAME.
#
# Reads CONFIGURATION (default Release), RID (default linux-x64), PUBLISH_ARGS (added to the
# publish command), OUT (default: a temporary folder) and SOUND; sets configuration, rid, out,
# publish_args and sound_env (with SOUND=1, the environment that gives the game a null sound device,
# so it makes and plays every sound without a sound card; empty otherwise). Native AOT links with clang: a versioned one (clang-14) without the plain name is used.

configuration="${CONFIGURATION:-Release}"
rid="${RID:-linux-x64}"
out="${OUT:-$(mktemp -d)}"
rm -rf "$out/build" "$out/publish"
mkdir -p "$out"
read -r -a publish_args <<<"${PUBLISH_ARGS:-}"
if ! command -v clang >/dev/null 2>&1; then
  versioned=$(compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -V | tail -n 1 || true)
  [ -n "$versioned" ] && publish_args+=("-p:CppCompilerAndLinker=$versioned")
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# Runs a dotnet command quietly; on failure shows what it said.
quietly() {
  local log="$out/dotnet.log"
  if ! "$@" >"$log" 2>&1; then
    cat "$log" >&2
    echo "error: '$*' failed" >&2
    exit 1
  fi
}

echo "Building ($configuration) and publishing ($rid ${PUBLISH_ARGS:-}) into $out ..."
for project in src/Cannonade/Cannonade.csproj bench/BareWindow/BareWindow.csproj; do
  name="$(basename "$project" .csproj)"
  quietly dotnet build "$project" -c "$configuration" -o "$out/build/$name" -nologo
  quietly dotnet publish "$project" -c "$configuration" -r "$rid" -o "$out/publish/$name" -nologo "${publish_args[@]}"
done

sound_env=()
if [ "${SOUND:-0}" = 1 ]; then
  # The game asks for a device only where a sound server may be; ALSA then falls back to null output.
  printf '%s\n' '</usr/share/alsa/alsa.conf>' 'pcm.!default { type null }' >"$out/null-sound.conf"
  sound_env=(env PULSE_SERVER=unix:/nonexistent ALSA_CONFIG_PATH="$out/null-sound.conf")
fi

median() {
  sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}
