; The Windows installer of Beltshot, made on Linux by scripts/package.sh with makensis:
;   makensis -DVERSION=1.0.0 -DSOURCE=<published win-x64 folder> -DICON=<beltshot.ico> -DOUTFILE=<setup.exe> beltshot.nsi
; It installs for the current player (no administrator rights), into %LOCALAPPDATA%\Programs\Beltshot, with a
; Start-menu entry and an uninstaller listed under the system's installed apps. The save folder,
; %LOCALAPPDATA%\beltshot, is the player's and is left alone by the uninstaller.
Unicode true
!include "MUI2.nsh"

Name "Beltshot"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Beltshot"
InstallDirRegKey HKCU "Software\Glintwave\Beltshot" "InstallDir"
RequestExecutionLevel user
SetCompressor /SOLID lzma

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Beltshot"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\Beltshot.exe"
!define MUI_FINISHPAGE_RUN_TEXT "Play Beltshot now"

VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "Beltshot"
VIAddVersionKey "CompanyName" "Glintwave"
VIAddVersionKey "LegalCopyright" "Glintwave"
VIAddVersionKey "FileDescription" "Beltshot ${VERSION} installer"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "ProductVersion" "${VERSION}"

!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

Section "Beltshot"
  SetOutPath "$INSTDIR"
  File /r "${SOURCE}\*"
  WriteUninstaller "$INSTDIR\Uninstall.exe"
  CreateShortcut "$SMPROGRAMS\Beltshot.lnk" "$INSTDIR\Beltshot.exe" "" "$INSTDIR\Beltshot.exe" 0
  WriteRegStr HKCU "Software\Glintwave\Beltshot" "InstallDir" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Beltshot"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "Glintwave"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Beltshot.exe"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\Beltshot.lnk"
  ; Only what the installer put there: the program's folder holds nothing of the player's.
  RMDir /r "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  DeleteRegKey HKCU "Software\Glintwave\Beltshot"
SectionEnd
