#!/usr/bin/env bash
# Mutation testing of the game's rule code: `scripts/mutation.sh [--concurrency N] [other Stryker.NET options]`.
# It changes the rules one small fault at a time (a `<=` for a `<`, a removed call, a flipped condition) and runs the
# fast tests against each; a fault no test notices "survives" and marks a rule the tests do not pin. A tool to use
# while writing tests, not a gate: nothing runs it on its own. A run takes a good while; by default it leaves half the
# cores to others. The report lands in artifacts/mutation/ (reports/mutation-report.html to browse the survivors).
set -euo pipefail
cd "$(dirname "$0")/.."

# The rooms that hold the game's rules, as the folders are spelt; the screens, texts, sound and platform code are
# left out.
folders=(Shop Clicker State Rewards Flow Net Ads Numbers)

# The quick suite: the tests marked Slow (kills, damaged stores, soak, fuzzing, hostile peers and files, real
# processes) run for real seconds and touch nearly every rule, so they would make every mutant slow without pinning
# one; the end-to-end tests live in their own project and are never run here.
filter='Category!=Slow'

dotnet tool restore >/dev/null

# Half the cores unless told otherwise, so that others can work while it runs.
concurrency=(--concurrency $(( $(nproc) / 2 > 1 ? $(nproc) / 2 : 1 )))
for arg in "$@"; do case "$arg" in -c|--concurrency) concurrency=() ;; esac; done

mutate=()
for folder in "${folders[@]}"; do
  [ -d "src/TapGame/$folder" ] || { echo "scripts/mutation.sh: there is no src/TapGame/$folder to mutate" >&2; exit 1; }
  mutate+=(--mutate "**/$folder/**/*.cs")
done

output=$PWD/artifacts/mutation
rm -rf "$output"
mkdir -p "$output"

(
  cd tests/TapGame.Tests
  dotnet stryker \
    --project TapGame.csproj \
    --configuration Release \
    --test-case-filter "$filter" \
    "${mutate[@]}" \
    "${concurrency[@]}" \
    --reporter progress --reporter json --reporter html --reporter cleartext \
    --output "$output" \
    "$@"
)

report=$output/reports/mutation-report.json
if [ ! -f "$report" ]; then
  echo "scripts/mutation.sh: no report at $report; see the Stryker output above" >&2
  exit 1
fi

# A run that made no mutant measured nothing, whatever Stryker's own exit code says.
if [ "$(jq '[.files[].mutants[]] | length' "$report")" -eq 0 ]; then
  echo "scripts/mutation.sh: no mutant was made in ${folders[*]}; the folders or their globs are wrong" >&2
  exit 1
fi

# The score as Stryker counts it: killed and timed-out mutants over all that compiled and were covered or survived.
jq -r '
  def score(ms):
    (ms | map(select(.status == "Killed" or .status == "Timeout")) | length) as $killed
    | (ms | map(select(.status == "Survived" or .status == "NoCoverage")) | length) as $alive
    | if $killed + $alive == 0 then "n/a"
      else "\((100 * $killed / ($killed + $alive)) | floor) % of \($killed + $alive) (\($alive) alive)" end;
  [ .files | to_entries[] | {folder: (.key | split("/") | .[-2]), mutants: .value.mutants} ] as $files
  | "mutation score: \(score([$files[].mutants[]]))",
    ( $files | group_by(.folder)[] | select(score([.[].mutants[]]) != "n/a")
      | "  \(.[0].folder)/: \(score([.[].mutants[]]))" )
' "$report"

# The faults no test noticed, one a line, to read beside the code.
jq -r '
  .files | to_entries[] | (.key | split("/") | .[-2:] | join("/")) as $file
  | .value.mutants[] | select(.status == "Survived" or .status == "NoCoverage")
  | "  \($file):\(.location.start.line)  \(.status)  \(.mutatorName): \(.replacement // "" | gsub("\\s+"; " ") | .[0:80])"
' "$report" | sort -t: -k1,1 -k2,2n > "$output/survivors.txt"
echo "the $(wc -l < "$output/survivors.txt") alive, file by file: $output/survivors.txt"
