# The one way ./play builds a program, and the command that starts it. bench/startup builds its bare
# raylib program with the same function, so that both are timed built alike. Source it, then:
#   play_build FOLDER   builds the project in FOLDER (its assembly named as its .csproj) and prints
#                       the command that starts it, one argument a line
# The build is compiled ahead of time to a native program (the runtime starts at once and nothing is
# compiled while the game starts) into FOLDER/bin/Play, and built again only when a source file
# changed or the commit did: the stamp is the commit and the list of the sources' names, sizes and
# times, beside the build. A native build links with clang; without it the build is published
# ReadyToRun instead (compiled ahead for this machine, run by the dotnet host, with a little JIT work
# left at the start).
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
    local kind=native
    command -v clang >/dev/null || kind=readytorun
    # The commit is part of the stamp: the build carries it in its version (what --version prints and
    # the package is named by), so a new commit builds again even when no file changed since the last build.
    stamp="$kind $(git -C "$play_root" rev-parse HEAD 2>/dev/null) $(play_sources "$folder" | sha256sum | cut -d' ' -f1)"
    if [ "$(cat "$out/.sources" 2>/dev/null)" != "$stamp" ]; then
        rm -rf "$out"
        local rid publish
        case "$(uname -m)" in aarch64 | arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
        if [ "$kind" = native ]; then
            publish=(dotnet publish "$csproj" -c Release -r "$rid" -p:PublishAot=true -o "$out" -nologo)
        else
            publish=(dotnet publish "$csproj" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo)
        fi
        "${publish[@]}" -v quiet >/dev/null || "${publish[@]}" >&2 || return 1
        echo "$stamp" > "$out/.sources"
    fi
    if [ "$kind" = native ]; then
        printf '%s\n' "$out/$name"
    else
        printf '%s\n' dotnet "$out/$name.dll"
    fi
}
