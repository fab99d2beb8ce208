# Min and median of CPU seconds, one run per line (sorted), and the rate they give:
# awk -v n=COUNT -v name=BUILD -v unit=WHAT -f bench/summary.awk
{ v[NR] = $1 }
END { m = v[int((NR + 1) / 2)]; printf "%-7s CPU s per run: min %.2f median %.2f -> %d %s per CPU-second (median; best %d)\n", name, v[1], m, n / m, unit, n / v[1] }
