; The Windows installer of Qirtaly, built by packaging/windows/package with makensis:
;   makensis -DVERSION=... -DNUMERIC_VERSION=a.b.c.d -DSOURCE=FOLDER -DOUTFILE=FILE -DFILES=FOLDER qirtaly.nsi
; SOURCE is the game's folder as the zip holds it; FILES holds install.nsh and uninstall.nsh, which name
; every file and folder of it, so that uninstalling removes what was installed and nothing else.
; It installs for every user of the machine into Program Files, adds a Start-menu shortcut and an entry in
; Apps & features, and runs silently with /S. Uninstalling keeps the saves (in %APPDATA%\Qirtaly).
Unicode true
Target amd64-unicode
SetCompressor /SOLID lzma
RequestExecutionLevel admin
ManifestDPIAware true

!define NAME "Qirtaly"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${NAME}"

Name "${NAME}"
Caption "${NAME} (قرطالی) ${VERSION}"
OutFile "${OUTFILE}"
InstallDir "$PROGRAMFILES64\${NAME}"
InstallDirRegKey HKLM "${UNINSTALL_KEY}" "InstallLocation"
Icon "${SOURCE}\qirtaly.ico"
UninstallIcon "${SOURCE}\qirtaly.ico"
BrandingText "${NAME} ${VERSION}"
ShowInstDetails nevershow
ShowUninstDetails nevershow

VIProductVersion "${NUMERIC_VERSION}"
VIAddVersionKey "ProductName" "${NAME}"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "${NAME} installer: an Urdu word puzzle game"
VIAddVersionKey "LegalCopyright" "The Qirtaly developers; GPL-3.0-or-later"

Page directory
Page instfiles
UninstPage uninstConfirm
UninstPage instfiles

Function .onInit
    SetRegView 64
    SetShellVarContext all
FunctionEnd

Function un.onInit
    SetRegView 64
    SetShellVarContext all
FunctionEnd

Section "Qirtaly"
    SetOutPath "$INSTDIR"
    !include "${FILES}\install.nsh"
    WriteUninstaller "$INSTDIR\uninstall.exe"
    SetOutPath "$INSTDIR"
    CreateShortcut "$SMPROGRAMS\${NAME}.lnk" "$INSTDIR\Qirtaly.exe" "" "$INSTDIR\qirtaly.ico" 0 SW_SHOWNORMAL "" "An Urdu word puzzle game"

    WriteRegStr HKLM "${UNINSTALL_KEY}" "DisplayName" "${NAME} (قرطالی)"
    WriteRegStr HKLM "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
    WriteRegStr HKLM "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\qirtaly.ico"
    WriteRegStr HKLM "${UNINSTALL_KEY}" "Publisher" "The Qirtaly developers"
    WriteRegStr HKLM "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
    WriteRegStr HKLM "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
    WriteRegStr HKLM "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
    WriteRegDWORD HKLM "${UNINSTALL_KEY}" "NoModify" 1
    WriteRegDWORD HKLM "${UNINSTALL_KEY}" "NoRepair" 1
    WriteRegDWORD HKLM "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
SectionEnd

Section "Uninstall"
    Delete "$SMPROGRAMS\${NAME}.lnk"
    !include "${FILES}\uninstall.nsh"
    Delete "$INSTDIR\uninstall.exe"
    ; Only when empty: a file the player put there stays, and so does the folder.
    RMDir "$INSTDIR"
    DeleteRegKey HKLM "${UNINSTALL_KEY}"
SectionEnd
