# The one way ./play builds a program, and the command that starts it. bench/startup builds its bare
# raylib program with the same function, so that both are timed built alike. Source it, then:
#   play_build FOLDER   builds the project in FOLDER (its assembly named as its .csproj) and prints
#                       the command that starts it, one argument a line
play_build() {
    local project="$1" csproj name
    csproj="$(ls "$project"/*.csproj)"
    name="$(basename "$csproj" .csproj)"
    dotnet build "$csproj" -c Release -v quiet -nologo >/dev/null || dotnet build "$csproj" -c Release -nologo >&2 || return 1
    printf '%s\n' dotnet "$(cd "$project" && pwd)/bin/Release/net10.0/$name.dll"
}
