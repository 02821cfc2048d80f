# The one way ./play builds a program, and the command that starts it. bench/startup builds its bare
# raylib program with the same function, so that both are timed built alike. Source it, then:
#   play_build FOLDER   builds the project in FOLDER (its assembly named as its .csproj) and prints
#                       the command that starts it, one argument a line
# The build is published ReadyToRun (compiled ahead for this machine, so a start runs little of the
# JIT) into FOLDER/bin/Play, and published again only when a source file changed: the stamp is the
# list of the sources' names, sizes and times, beside the build.
play_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"

# The program's own folder and every folder it may reference, less what builds make.
play_sources() {
    find "$play_root/src" "$1" "$play_root"/Directory.*.props "$play_root/global.json" -type f \
        -not -path '*/bin/*' -not -path '*/obj/*' -printf '%p %s %T@\n' | sort -u
}

play_build() {
    local folder csproj name out stamp
    folder="$(cd "$1" && pwd)"
    csproj="$(ls "$folder"/*.csproj)"
    name="$(basename "$csproj" .csproj)"
    out="$folder/bin/Play"
    stamp="$(play_sources "$folder" | sha256sum | cut -d' ' -f1)"
    if [ ! -f "$out/$name.dll" ] || [ "$(cat "$out/.sources" 2>/dev/null)" != "$stamp" ]; then
        rm -rf "$out"
        local rid
        case "$(uname -m)" in aarch64 | arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
        local publish=(dotnet publish "$csproj" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo)
        "${publish[@]}" -v quiet >/dev/null || "${publish[@]}" >&2 || return 1
        echo "$stamp" > "$out/.sources"
    fi
    printf '%s\n' dotnet "$out/$name.dll"
}
