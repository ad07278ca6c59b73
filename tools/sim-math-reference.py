#!/usr/bin/env python3
"""Correctly rounded sines, cosines and arc tangents of doubles, for the expected bits of SimMath's tests.

Reads lines "sin HEX", "cos HEX" or "atan2 HEXY HEXX" (the argument's bits as 16 hex digits) on stdin and
prints each with the bits of the correctly rounded result appended ("nan" for a NaN). With --constants it
prints the constants SimMath is built from instead. Only the standard library: the values are worked out
with 500 significant decimal digits, far beyond what rounding to a double can notice.

    printf 'sin 3FF0000000000000\\natan2 3FF0000000000000 BFF0000000000000\\n' | tools/sim-math-reference.py
"""
import decimal
import math
import struct
import sys
from decimal import Decimal as D

decimal.getcontext().prec = 500
decimal.getcontext().Emin = -999999
decimal.getcontext().Emax = 999999


def arctan_inverse(n):
    # atan(1/n) by its series.
    x = D(1) / n
    x2 = x * x
    term, total, k = x, x, 1
    eps = D(10) ** -510
    while abs(term) > eps:
        term *= -x2
        k += 2
        total += term / k
    return total


PI = 16 * arctan_inverse(5) - 4 * arctan_inverse(239)
HALF_PI = PI / 2


def bits(x):
    return struct.unpack('>Q', struct.pack('>d', x))[0]


def from_bits(h):
    return struct.unpack('>d', struct.pack('>Q', int(h, 16)))[0]


def to_double(value):
    return float(value)  # float(str) rounds correctly, and Decimal's float() goes through its string


def sin_cos_small(r):
    r2 = r * r
    s, c = r, D(1)
    term_s, term_c, k = r, D(1), 1
    eps = D(10) ** -510
    while abs(term_s) > eps or abs(term_c) > eps:
        term_c *= -r2 / ((k) * (k + 1))
        term_s *= -r2 / ((k + 1) * (k + 2))
        c += term_c
        s += term_s
        k += 2
    return s, c


def sin_cos(x):
    n = (D(x) / HALF_PI).to_integral_value(rounding=decimal.ROUND_HALF_EVEN)
    s, c = sin_cos_small(D(x) - n * HALF_PI)
    return [(s, c), (c, -s), (-s, -c), (-c, s)][int(n % 4)]


def atan(q):
    # q >= 0; halve the argument until the series converges quickly.
    if q > 1:
        return HALF_PI - atan(1 / q)
    halvings = 0
    while q > D('0.01'):
        q = q / (1 + (1 + q * q).sqrt())
        halvings += 1
    q2 = q * q
    term, total, k = q, q, 1
    eps = D(10) ** -510
    while abs(term) > eps:
        term *= -q2
        k += 2
        total += term / k
    return total * (2 ** halvings)


def atan2(y, x):
    if math.isnan(x) or math.isnan(y):
        return math.nan
    sy = math.copysign(1.0, y)
    if y == 0:
        return math.copysign(0.0, y) if math.copysign(1.0, x) > 0 else sy * to_double(PI)
    if x == 0:
        return sy * to_double(HALF_PI)
    if math.isinf(y):
        if math.isinf(x):
            return sy * to_double(PI / 4 if x > 0 else 3 * PI / 4)
        return sy * to_double(HALF_PI)
    if math.isinf(x):
        return math.copysign(0.0, y) if x > 0 else sy * to_double(PI)
    a = atan(abs(D(y)) / abs(D(x)))
    if x < 0:
        a = PI - a
    return sy * to_double(a)


def result(name, args):
    if name in ('sin', 'cos'):
        x = args[0]
        if math.isnan(x) or math.isinf(x):
            return math.nan
        if x == 0:
            return x if name == 'sin' else 1.0
        s, c = sin_cos(x)
        return to_double(s if name == 'sin' else c)
    return atan2(args[0], args[1])


def constants():
    def double_and_rest(v):
        d = to_double(v)
        return d, v - D(d)

    p1, rest = double_and_rest(HALF_PI)
    p2, rest = double_and_rest(rest)
    p3, _ = double_and_rest(rest)
    pi_hi, pi_rest = double_and_rest(PI)
    print(f'half pi: {bits(p1):016X} {bits(p2):016X} {bits(p3):016X}')
    print(f'pi: {bits(pi_hi):016X} {bits(to_double(pi_rest)):016X}')
    two_over_pi = int(2 / PI * (D(2) ** 1280))
    words = [(two_over_pi >> (64 * (19 - i))) & (2 ** 64 - 1) for i in range(20)]
    print('2/pi: ' + ', '.join(f'0x{w:016X}' for w in words))


if __name__ == '__main__':
    if sys.argv[1:] == ['--constants']:
        constants()
        sys.exit(0)
    for line in sys.stdin:
        parts = line.split()
        if not parts:
            continue
        value = result(parts[0], [from_bits(h) for h in parts[1:]])
        print(line.rstrip(), 'nan' if math.isnan(value) else f'{bits(value):016X}')
