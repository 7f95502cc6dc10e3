; The Windows installer, made by scripts/publish.sh with NSIS's makensis:
;   makensis -DVERSION=1.0.0 -DFILES=DIR -DOUTFILE=setup.exe packaging/windows/installer.nsi
; DIR holds install.nsh and uninstall.nsh, the build's file lists (packaging/windows/installer-files.py).
; It installs for the current player only, with no administrator: the program in %LOCALAPPDATA%\Programs\TapGame, an
; entry in the Start menu and one in Apps & features. The uninstaller leaves the saved game in %LOCALAPPDATA%\TapGame
; unless the player ticks it, or, run silently, is given /REMOVEPROGRESS.

; A 64-bit installer for a 64-bit game (and Wine without its 32-bit half runs it).
Target amd64-unicode
ManifestDPIAware true
RequestExecutionLevel user
SetCompressor /SOLID lzma

!include MUI2.nsh
!include FileFunc.nsh
!include LogicLib.nsh
!include Sections.nsh

!define GAME "TapGame"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${GAME}"
!define PROGRESS "$LOCALAPPDATA\${GAME}"

Name "${GAME}"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\${GAME}"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
BrandingText "${GAME} ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "${GAME}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "FileDescription" "${GAME} ${VERSION} installer"
VIAddVersionKey /LANG=0 "CompanyName" "The ${GAME} makers"
VIAddVersionKey /LANG=0 "LegalCopyright" "© 2026 The ${GAME} makers"

!define MUI_ICON "tapgame.ico"
!define MUI_UNICON "tapgame.ico"
!define MUI_ABORTWARNING
!define MUI_FINISHPAGE_RUN "$INSTDIR\tapgame.exe"
!define MUI_COMPONENTSPAGE_NODESC

!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_COMPONENTS
!insertmacro MUI_UNPAGE_INSTFILES

!insertmacro MUI_LANGUAGE "English"
!insertmacro MUI_LANGUAGE "Russian"

LangString ProgramSection ${LANG_ENGLISH} "${GAME}"
LangString ProgramSection ${LANG_RUSSIAN} "${GAME}"
LangString ProgressSection ${LANG_ENGLISH} "My progress (saved game, log)"
LangString ProgressSection ${LANG_RUSSIAN} "Мой прогресс (сохранённая игра, журнал)"

Section "Install"
  SetShellVarContext current
  ; An earlier version's files go first, so that none it had and this one lacks is left behind; its uninstaller,
  ; run where it lies, keeps the saved game and stays for this version to replace.
  ${If} ${FileExists} "$INSTDIR\uninstall.exe"
    ExecWait '"$INSTDIR\uninstall.exe" /S _?=$INSTDIR'
  ${EndIf}
  !include "${FILES}\install.nsh"
  SetOutPath "$INSTDIR"
  WriteUninstaller "$INSTDIR\uninstall.exe"
  CreateShortcut "$SMPROGRAMS\${GAME}.lnk" "$INSTDIR\tapgame.exe" "" "$INSTDIR\tapgame.exe" 0

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${GAME}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "The ${GAME} makers"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\tapgame.exe"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
SectionEnd

Section "!un.$(ProgramSection)" UninstallProgram
  SectionIn RO
  SetShellVarContext current
  Delete "$SMPROGRAMS\${GAME}.lnk"
  !include "${FILES}\uninstall.nsh"
  Delete "$INSTDIR\uninstall.exe"
  RMDir "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd

Section /o "un.$(ProgressSection)" UninstallProgress
  RMDir /r "${PROGRESS}"
SectionEnd

Function un.onInit
  ${GetParameters} $0
  ClearErrors
  ${GetOptions} $0 "/REMOVEPROGRESS" $1
  ${IfNot} ${Errors}
    !insertmacro SelectSection ${UninstallProgress}
  ${EndIf}
FunctionEnd
