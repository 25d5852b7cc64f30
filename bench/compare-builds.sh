#!/usr/bin/env bash
# Two commits measured side by side in one run: each is built in Release from `git archive`, then
# the rounds alternate between them so that a busy machine slows both alike.
# - headless: a full autoplay of the command line (every common level and the bonus levels the
#   progression puts between), as the multiple of real time of its simulated seconds;
# - with --window: the benchmarks' --side-by-side of each build (window, held frame, longest level),
#   one round at a time, alternating too.
# Usage: bench/compare-builds.sh BEFORE [AFTER=HEAD] [ROUNDS=3] [--window]
set -euo pipefail

before=${1:?usage: bench/compare-builds.sh BEFORE [AFTER] [ROUNDS] [--window]}
after=${2:-HEAD}
rounds=${3:-3}
window=${4:-}
root=$(git -C "$(dirname "$0")" rev-parse --show-toplevel)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

build() {
    local ref=$1 dir=$scratch/$2
    mkdir -p "$dir"
    git -C "$root" archive "$ref" | tar -x -C "$dir"
    dotnet build "$dir/CrowdCruiser.sln" -c Release -nologo -v quiet > "$dir.build.log" || { cat "$dir.build.log"; exit 1; }
}

autoplay() {
    local dir=$scratch/$1 start end line
    start=$(date +%s.%N)
    line=$("$dir/src/CrowdCruiser/bin/Release/net10.0/CrowdCruiser" --headless --autoplay --data-dir "$scratch/data-$1" | tail -1)
    end=$(date +%s.%N)
    rm -rf "$scratch/data-$1"
    awk -v line="$line" -v s="$start" -v e="$end" -v name="$1" 'BEGIN {
        n = split(line, w, " "); simulated = w[n - 2];
        printf "%-6s %s  real %.2f s  x%.0f real time\n", name, line, e - s, simulated / (e - s) }'
}

echo "before: $(git -C "$root" log --oneline -1 "$before")"
echo "after:  $(git -C "$root" log --oneline -1 "$after")"
build "$before" before
build "$after" after
for ((round = 1; round <= rounds; round++)); do
    autoplay before
    autoplay after
done
if [[ $window == --window ]]; then
    for ((round = 1; round <= rounds; round++)); do
        for name in before after; do
            echo "== $name, round $round: benchmarks --side-by-side 1"
            (cd "$scratch/$name" && xvfb-run -a -s "-screen 0 1280x1024x24" \
                bench/Benchmarks/bin/Release/net10.0/Benchmarks --side-by-side 1)
        done
    done
fi
