"""Level 50, "One-kid band" (the chapter's finale): a boy has set up his one-kid band on the park stage for the
friends of this chapter (the penguin, the owl and the bee), but a frog sits on his drum and a rain cloud hangs
over the park. Frog off, drum on, the rain cloud rubbed away (the white cloud stays), the tune drawn on the music
sheet, and one beat on the drum: the whole park dances."""
from common import *

A = 'Level50/'
FROG = '#7BC25A'
DRUM = (-1.7, -1.85)
HARNESS = (0.25, -1.15)
NOTES = [(1.0, -0.85), (1.45, 0.3), (1.9, -0.85), (2.35, 0.3), (2.8, -0.85)]


def art():
    W = backdrop()
    sky(W)
    park(W, 4.8, -13.5, 2.8, -0.1)
    for x in xs(2.9, -14.0):
        W.add(*[W.ell(x + dx, -0.9 + dy, 0.08, 0.08, c, OUT, 3) for dx, dy, c in ((0, 0, RED), (0.3, -0.2, YELLOW), (-0.25, -0.25, WHITE))])
    # The stage: a wooden platform with bunting over it.
    W.add(W.rect(-3.3, -2.7, 6.6, 0.5, 0.08, WOOD, OUT, 6), W.rect(-3.1, -3.3, 6.2, 0.6, 0.05, shade(WOOD, 0.25), OUT, 5))
    for x in xs(0.8, -3.1, 3.1):
        W.add(line(W.d('M', (x, -2.7), 'L', (x, -2.2)), shade(WOOD, 0.3), 4))
    W.add(line(W.d('M', (-WIDE, 1.55), 'Q', (-7.6, 0.9), (0, 1.45), 'Q', (7.6, 0.9), (WIDE, 1.55)), OUT, 4))
    for k, x in enumerate(xs(0.7, -14.7)):
        y = 1.45 - 0.55 * (1 - (x / 7.6) ** 2) if abs(x) < 7.6 else 1.5
        W.add(path(W.d('M', (x - 0.22, y + 0.02), 'L', (x + 0.22, y + 0.02), 'L', (x, y - 0.38), 'Z'), (RED, YELLOW, BLUE, PURPLE)[k % 4], OUT, 3))
    W.write(A + 'park', defs=vgrad('sky', '#A8DDF7', '#E4F6FF'))
    D = World(-0.75, -0.75, 0.75, 0.75, (0, 0))       # the bass drum, face on
    D.add(D.ell(0, 0, 0.7, 0.7, RED), D.ell(0, 0, 0.55, 0.55, WHITE, OUT, 5), line(D.d('M', (-0.4, 0.2), 'Q', (-0.2, 0.42), (0.1, 0.45)), '#FFFFFF', 8, 0.5),
          path(D.d('M', (0, 0.22), 'L', (0.07, 0.07), 'L', (0.23, 0.07), 'L', (0.1, -0.04), 'L', (0.15, -0.2), 'L', (0, -0.1), 'L', (-0.15, -0.2),
                   'L', (-0.1, -0.04), 'L', (-0.23, 0.07), 'L', (-0.07, 0.07), 'Z'), YELLOW, OUT, 4))
    for a in range(8):
        import math
        D.add(D.ell(0.62 * math.cos(a * math.pi / 4), 0.62 * math.sin(a * math.pi / 4), 0.05, 0.05, YELLOW, OUT, 3))
    D.write(A + 'drum')
    Fr = World(-0.5, -0.3, 0.5, 0.55, (0, 0))         # the frog
    Fr.add(Fr.oval(0, 0.05, 0.42, 0.3, FROG), Fr.ell(-0.2, 0.35, 0.14, 0.14, FROG), Fr.ell(0.2, 0.35, 0.14, 0.14, FROG),
           Fr.ell(-0.2, 0.37, 0.07, 0.07, OUT, None), Fr.ell(0.2, 0.37, 0.07, 0.07, OUT, None), Fr.ell(-0.18, 0.39, 0.025, 0.025, WHITE, None),
           Fr.ell(0.22, 0.39, 0.025, 0.025, WHITE, None), line(Fr.d('M', (-0.15, 0.02), 'Q', (0, -0.08), (0.15, 0.02)), OUT, 4),
           Fr.ell(-0.32, -0.22, 0.15, 0.07, FROG, OUT, 4), Fr.ell(0.32, -0.22, 0.15, 0.07, FROG, OUT, 4))
    Fr.write(A + 'frog')
    write(A + 'straps', 200, 240, (0.5, 0.42), line('M60,26 L140,150 M140,26 L60,150', OUT, 16), line('M60,26 L140,150 M140,26 L60,150', '#8A5A34', 8))
    write(A + 'cymbal', 140, 190, (0.5, 0.0), tube('M70,190 V40', '#9AA0AA', 16), ell(70, 36, 64, 16, YELLOW, OUT, 6), circ(70, 30, 8, shade(YELLOW, 0.2)))
    S = World(0.65, -1.45, 3.15, 0.75, (1.9, -1.45))    # the music stand with its sheet
    S.add(tube(S.d('M', (1.9, -1.45), 'L', (1.9, -1.05)), '#4A4F5A', 16), S.rect(0.75, -1.1, 2.3, 1.75, 0.05, WHITE, OUT, 6))
    for k in range(5):
        y = -0.95 + k * 0.32
        S.add(line(S.d('M', (0.85, y), 'L', (2.95, y)), '#9AA0AA', 3))
    S.write(A + 'stand')
    T = World(0.8, -1.05, 3.0, 0.55, (0, 0))
    T.add(line(T.smooth(NOTES, close=False), PURPLE, 10))
    for x, y in NOTES:
        T.add(T.ell(x, y, 0.11, 0.08, PURPLE, OUT, 4), line(T.d('M', (x + 0.1, y), 'L', (x + 0.1, y + 0.35)), OUT, 4))
    T.write(A + 'tune')
    Cg = World(-1.35, -0.75, 1.35, 0.75)
    Cg.add(path(Cg.smooth([(-1.3, -0.3), (-1.2, 0.3), (-0.6, 0.7), (0.2, 0.6), (0.9, 0.72), (1.3, 0.2), (1.2, -0.5), (0.4, -0.7), (-0.6, -0.65)]), '#8A93A6', None))
    for x, y, r in ((-0.6, 0.1, 0.45), (0.3, 0.15, 0.5), (0.9, -0.1, 0.35)):
        Cg.add(Cg.ell(x, y, r, r * 0.75, '#9DA6B8', None))
    Cg.write(A + 'cloud_grey')
    Cw = World(-0.85, -0.55, 0.85, 0.55)
    Cw.add(path(Cw.smooth([(-0.8, -0.2), (-0.7, 0.2), (-0.3, 0.5), (0.3, 0.45), (0.8, 0.1), (0.7, -0.4), (0, -0.5), (-0.6, -0.45)]), WHITE, None))
    Cw.add(Cw.ell(-0.25, 0.05, 0.3, 0.22, '#FFFFFF', None), Cw.ell(0.3, -0.05, 0.25, 0.2, '#FFFFFF', None))
    Cw.write(A + 'cloud_white')
    R = World(-1.3, -2.4, 1.3, 0.0, (0, 0))
    for k in range(12):
        x, y = -1.1 + (k % 6) * 0.42, -0.3 - (k // 6) * 1.1 - (k % 2) * 0.4
        R.add(line(R.d('M', (x, y), 'L', (x - 0.08, y - 0.3)), '#6FA8DC', 6))
    R.write(A + 'rain')
    write(A + 'sun', 180, 180, (0.5, 0.5), *[line(f'M90,90 L{90 + 84 * c:.0f},{90 + 84 * s:.0f}', YELLOW, 10) for c, s in
                                           ((1, 0), (0.7, 0.7), (0, 1), (-0.7, 0.7), (-1, 0), (-0.7, -0.7), (0, -1), (0.7, -0.7))],
          circ(90, 90, 52, YELLOW), line('M62,70 Q72,56 88,52', '#FFFFFF', 8, 0.5))
    write(A + 'beat_star', 90, 90, (0.5, 0.5), path('M45,4 L56,32 L86,34 L62,54 L70,84 L45,68 L20,84 L28,54 L4,34 L34,32 Z', YELLOW, OUT, 5))
    write(A + 'offbeat', 140, 120, (0.5, 0.5), line('M30,90 L46,30 L62,80 L80,24', PURPLE, 10), circ(100, 40, 34, '#FFFFFF', RED, 9),
          line('M82,22 L118,58 M118,22 L82,58', RED, 9))
    write(A + 'boom', 160, 160, (0.5, 0.5), path('M80,6 L96,56 L150,44 L108,82 L140,132 L84,104 L48,150 L52,98 L6,84 L54,64 Z', YELLOW, OUT, 5))
    note(A + 'note1', PURPLE)
    note(A + 'note2', BLUE)
    heart(A + 'heart')
    write(A + 'sweat', 40, 54, (0.5, 0.5), path('M20,4 C30,20 34,28 34,36 C34,44 28,50 20,50 C12,50 6,44 6,36 C6,28 10,20 20,4 Z', '#A6CEF0', OUT, 4))
    checkpoint(A + 'checkpoint', PURPLE)
    hintdot(A + 'hintdot')
    figures.kid(A + 'k', BLUE, HAIR, 'curly', pants='#3B3F4A', shoes=RED, stripes=YELLOW)


def scene():
    S = Skel('level50')
    S.bone('root')
    S.img('park', 'root', A + 'park')
    S.bone('sun', 'root', -0.5, 2.45)
    S.img('sun', 'sun', A + 'sun')
    S.bone('rain', 'root', -0.6, 1.55)
    S.slot('rain', 'rain', 'a', {'a': {'image': A + 'rain'}})
    S.bone('stand', 'root', 1.9, -1.45)
    S.img('stand', 'stand', A + 'stand')
    S.slot('tune', 'root', None, {'a': {'image': A + 'tune'}})
    S.bone('frogDown', 'root', -2.5, -3.1)
    S.slot('frogDown', 'frogDown', None, {'a': {'image': A + 'frog'}})
    figures.add_kid(S, 'k', 0.25, -2.25, 0.9, A + 'k', front_arm_rot=25, back_arm_rot=-25)
    S.bone('cymbal', 'kBody', -0.6, 0.55, rot=8)
    S.slot('cymbal', 'cymbal', 'a', {'a': {'image': A + 'cymbal'}})
    S.slots.insert([s['name'] for s in S.slots].index('kArmB'), S.slots.pop([s['name'] for s in S.slots].index('cymbal')))
    S.slot('straps', 'kBody', 'a', {'a': {'image': A + 'straps'}})
    S.slots.insert([s['name'] for s in S.slots].index('kHead'), S.slots.pop([s['name'] for s in S.slots].index('straps')))
    S.bone('drumOn', 'kBody', 0, 0.22)
    S.slot('drumOn', 'drumOn', None, {'a': {'image': A + 'drum', 'scaleX': 0.75, 'scaleY': 0.75}})
    S.slots.insert([s['name'] for s in S.slots].index('kHead'), S.slots.pop([s['name'] for s in S.slots].index('drumOn')))
    S.slot('sweat', 'kHead', None, {'a': {'image': A + 'sweat', 'x': 0.95, 'y': 1.75}})
    # The audience: the chapter's friends, the penguin (level 47), the owl (level 44) and the bee (level 46).
    S.bone('peng', 'root', -2.45, -4.0, sx=0.55, sy=0.55)
    S.img('peng', 'peng', 'Level47/penguin')
    S.slot('pEyes', 'peng', 'open', {n: {'image': f'Level47/peng_{n}', 'y': 1.1} for n in ('open', 'happy', 'wide')})
    S.bone('owl', 'root', 2.45, -4.05, sx=0.6, sy=0.6)
    S.bone('owlWingL', 'owl', -0.5, 0.8, rot=-10)
    S.bone('owlWingR', 'owl', 0.5, 0.8, rot=10)
    S.img('owlWingL', 'owlWingL', 'Level44/wing')
    S.img('owlWingR', 'owlWingR', 'Level44/wing')
    S.img('owl', 'owl', 'Level44/owl')
    S.slot('owlEyes', 'owl', 'open', {n: {'image': f'Level44/owl_eyes_{n}', 'y': 0.85} for n in ('open', 'wide', 'happy')})
    S.bone('bee', 'root', -2.55, 0.55, sx=0.75, sy=0.75)
    S.bone('beeWing', 'bee', 0.05, 0.38, rot=-15)
    S.img('bee', 'bee', 'Level46/bee')
    S.slot('beeEyes', 'bee', 'worried', {n: {'image': f'Level46/eye_{n}', 'x': 0.33, 'y': 0.12} for n in ('open', 'worried', 'happy')})
    S.img('beeWing', 'beeWing', 'Level46/wing')
    # The owl's count: a bone with no picture, keyed onto the world's origin while the owl's wing is up.
    S.bone('beat', 'root', 0, -10)
    S.bone('beatStar', 'root', 0.25, 0.05)
    S.slot('beatStar', 'beatStar', None, {'a': {'image': A + 'beat_star'}})
    S.bone('boom', 'root', 0.25, -0.9)
    S.slot('boom', 'boom', None, {'a': {'image': A + 'boom'}})
    for k in (1, 2, 3):
        S.bone(f'note{k}', 'root', -0.9 + k * 0.6, 0.3 + (k % 2) * 0.4)
        S.slot(f'note{k}', f'note{k}', None, {'a': {'image': A + f'note{1 + k % 2}'}})
    S.bone('heart1', 'kHead', -0.9, 2.2)
    S.slot('heart1', 'heart1', None, {'a': {'image': A + 'heart'}})

    def crowd(a, happy=False, dance=False):
        d = a.dur
        n = int(d / 0.1)
        a.sc('beeWing', *[(k * 0.1, 1, 1 if k % 2 == 0 else 0.55) for k in range(n + 1)], curve=None)
        a.tr('bee', (0, 0, 0), (d / 2, 0.1, 0.15 if dance else 0.08), (d, 0, 0))
        if dance:
            a.hop('peng', 0.0, 0.25, d / 2 - 0.25).hop('owl', d / 2, 0.25, d / 2 - 0.25)
            a.rot('owlWingL', (0, -10), (d / 2, -60), (d, -10)).rot('owlWingR', (0, 10), (d / 2, 60), (d, 10))
        else:
            a.rot('peng', (0, 0), (d / 2, 4), (d, 0)).rot('owl', (0, 0), (d / 2, -4), (d, 0))
        a.att('pEyes', (0, 'happy' if happy else 'open')).att('owlEyes', (0, 'happy' if happy else 'open')).att('beeEyes', (0, 'happy' if happy else 'worried'))

    def raining(a):
        a.tr('rain', (0, 0, 0.4), (a.dur, 0, -0.4 - 0.8 * round(a.dur / 1.0)), curve=None)

    def begin(a):
        a.rot('kBody', (0, 0), (0.25, 0), (0.5, 25), (0.8, 0)).rot('kHead', (0, 0), (0.25, 0), (0.5, 15), (0.8, 0)).ev(0.45, 1)
        a.col('rain', (0, '#FFFFFF00'), (0.8, '#FFFFFF00'), (1.1, '#FFFFFFFF')).ev(0.85, 2)
        a.face('k', (0, 'happy', 'smile'), (0.9, 'lookR', None), (1.2, 'worried', 'worried')).pop('sweat', 'kHead', 1.25)
        raining(a)
        crowd(a)

    def idle(a):
        a.breathe('kBody', 0.03).rot('kArmB', (0, 0), (0.5, -60), (1.4, -60), (2.0, 0))
        a.face('k', (0, 'worried', 'worried'), (0.5, 'lookD', None), (1.4, 'worried', None))
        raining(a)
        crowd(a)

    def frog_off(a):
        a.pop('frogDown', 'frogDown', 0.05).sc('frogDown', (0.3, 1.15, 0.85), (0.45, 1, 1)).ev(0.05, 1)
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.2, 0.3).att('sweat', (0, None))
        raining(a)
        crowd(a)

    def idle1(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookD', 'smile'), (1.0, 'worried', None), (1.8, 'lookD', None))
        a.sc('frogDown', (0, 1, 1), (1.0, 1.08, 0.94), (2.0, 1, 1))
        raining(a)
        crowd(a)

    def drum_on(a):
        a.pop('drumOn', 'drumOn', 0.05).hop('kBody', 0.3, 0.25, 0.3).face('k', (0, 'happy', 'open')).ev(0.05, 1).ev(0.35, 2)
        raining(a)
        crowd(a)

    def idle2(a):
        a.breathe('kBody', 0.03).face('k', (0, 'worried', 'worried'), (0.6, 'lookR', None)).rot('kHead', (0, 0), (0.5, 10), (1.3, 10), (1.8, 0))
        a.rot('kArmB', (0, 0), (0.5, -150), (1.3, -150), (1.8, 0))
        raining(a)
        crowd(a)

    def sunny(a):
        a.att('rain', (0, 'a'), (0.2, None)).sc('sun', (0, 0.7, 0.7), (0.3, 1.15, 1.15, BACK), (0.6, 1, 1)).rot('sun', (0, 0), (1.0, 45))
        a.face('k', (0, 'wide', 'o'), (0.4, 'happy', 'open')).hop('kBody', 0.4, 0.3, 0.3).ev(0.1, 1).ev(0.4, 2)
        crowd(a, happy=True)

    def idle3(a):
        a.breathe('kBody', 0.03).rot('sun', (0, 0), (1.6, 45), curve=None).face('k', (0, 'lookR', 'smile'))
        a.rot('kArmF', (0, 0), (0.4, 60), (1.2, 60), (1.6, 0))
        crowd(a, happy=True)

    def tuned(a):
        a.att('tune', (0.05, 'a')).col('tune', (0.05, '#FFFFFF00'), (0.4, '#FFFFFFFF')).ev(0.05, 1).ev(0.4, 2)
        for k in (1, 2, 3):
            a.rise(f'note{k}', f'note{k}', 0.1 + 0.15 * k, 0.9 + 0.03 * k, 0.8)
        a.tr('note1', (0, 2.2, -1.0)).tr('note2', (0, 1.7, -0.8)).tr('note3', (0, 1.2, -1.0))
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.25, 0.3).rot('sun', (0, 0), (1.0, 45))
        crowd(a, happy=True)

    def idle4(a):
        # The owl counts in: two nods, then its wing up for the beat (0.8 to 1.6 s), a star over the drum.
        a.tr('beat', (0, 0, 0, 'stepped'), (0.8, 0, 10, 'stepped'), (1.6, 0, 0, 'stepped'), (1.8, 0, 0))
        a.rot('owlWingR', (0, 10), (0.7, 10), (0.8, 150, BACK), (1.5, 150), (1.65, 10), (1.8, 10))
        a.att('beatStar', (0, None), (0.8, 'a'), (1.6, None)).sc('beatStar', (0.8, 0.4, 0.4, BACK), (0.95, 1, 1), (1.6, 1, 1))
        a.rot('owl', (0, 0), (0.2, 8), (0.4, 0), (0.6, 8), (0.8, 0))
        a.breathe('kBody', 0.03).face('k', (0, 'lookD', 'smile'), (0.8, 'wide', 'open'), (1.6, 'lookD', 'smile'))
        a.rot('kArmF', (0, 0), (0.3, 40), (0.5, 20), (0.7, 40), (1.0, 0)).rot('sun', (0, 0), (1.8, 45), curve=None)
        crowd(a, happy=True)

    def finish(a):
        a.rot('kArmF', (0, 0), (0.1, 60), (0.2, 10), (0.35, 60), (0.5, 10)).sc('drumOn', (0, 1, 1), (0.2, 1.2, 0.85), (0.35, 1, 1), (0.5, 1.2, 0.85), (0.65, 1, 1))
        a.pop('boom', 'boom', 0.2).att('boom', (0.6, None)).sc('cymbal', (0.5, 1, 1), (0.6, 1.2, 0.8), (0.75, 1, 1))
        for k in (1, 2, 3):
            a.rise(f'note{k}', f'note{k}', 0.4 + 0.15 * k, 1.2 + 0.1 * k, 1.2)
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.8, 0.3, 0.4).firework(0.5).ev(0.2, 1).ev(0.6, 2).ev(1.0, 3)
        crowd(a, happy=True, dance=True)

    def win(a):
        a.rot('kArmF', (0, 0), (0.2, 60), (0.375, 10), (0.57, 60), (0.75, 10), (0.95, 60), (1.125, 10), (1.32, 60), (1.5, 0))
        a.sc('drumOn', (0, 1, 1), (0.375, 1.15, 0.88), (0.75, 1, 1), (1.125, 1.15, 0.88), (1.5, 1, 1))
        a.sc('cymbal', (0, 1, 1), (0.75, 1.2, 0.8), (0.9, 1, 1)).rot('kBody', (0, 0), (0.375, 6), (0.75, 0), (1.125, -6), (1.5, 0))
        for k in (1, 2, 3):
            a.rise(f'note{k}', f'note{k}', 0.1 + 0.3 * (k - 1), 0.8 + 0.3 * (k - 1), 1.0)
        a.att('tune', (0, 'a')).att('drumOn', (0, 'a')).att('frogDown', (0, 'a')).hop('frogDown', 0.2, 0.3, 0.4)
        a.face('k', (0, 'happy', 'open')).rise('heart1', 'heart1', 0.2, 1.2).firework(0.1).ev(0, 1)
        crowd(a, happy=True, dance=True)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, frog_off), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 0.9, drum_on), ('Idle2', 1.8, idle2), ('Idl2eToIdle3', 1.0, sunny), ('Idle3', 1.6, idle3),
              ('Idle3ToIdle4', 1.0, tuned), ('Idle4', 1.8, idle4), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(50, '"One-kid band": the frog off the drum, the drum on, the rain cloud rubbed away (the white one stays), the tune, the beat.', S)
    L.drag('Frog', (-1.7, -1.2), A + 'frog', ('DrumTop', (-1.7, -1.65)), variant='OutOf', z=-0.05, radius=0.6, target_box=(1.7, 1.7),
           hint_spot=(-2.5, -3.05), say='The frog (at -1.70, -1.20) off the drum and down onto the stage, off the drum.')
    L.drag('Drum', DRUM, A + 'drum', ('Harness', HARNESS), radius=0.7, order=4, via=[(-0.8, -0.9)],
           say='The drum (at -1.70, -1.85) onto his harness (0.25, -1.15).')
    L.erase('Clouds', (0.6, 2.4), (4.9, 1.6), [
        ('Rain', (-0.6, 2.3), A + 'cloud_grey', 'TrueErase', (2.7, 1.5)),
        ('Fluffy', (2.15, 2.65), A + 'cloud_white', 'FalseErase', (1.7, 1.1))], brush=0.8, rows=0.26, pad=0.25, hand=(-0.2, 2.0),
        say='Rub the grey rain cloud away in rows 0.26 apart with the 0.8 brush, leaving the white cloud.')
    pts = []
    for (ax, ay), (bx, by) in zip(NOTES, NOTES[1:]):
        pts += [(ax, ay), ((ax + bx) / 2, (ay + by) / 2)]
    pts.append(NOTES[-1])
    L.draw('Tune', NOTES, pts, img=A + 'checkpoint', dot=A + 'hintdot', stroke=NOTES, speed=1.6,
           say='The tune up and down through the five notes on the sheet; the ink runs 0.2 above the finger.')
    L.tap('Beat', HARNESS, radius=0.7, moment=('beat', (-0.3, -0.3), (0.3, 0.3), A + 'offbeat', (0.25, -0.1)),
          say='One beat on the drum, on the owl\'s count: it counts only while the owl\'s wing is up (0.8 s of each 1.8 s), '
              'so wait for the count to close, then to open, and tap at once.')
    L.extra.append({'name': 'Fireworks', 'position': [0.0, 3.0], 'components': [
        {'type': 'Playfirework', 'skeletonA': L.ref('Scene'), 'fireworkPrefab_': 'Templates/FireworkBurst', 'Pos': L.ref('Fireworks')}]})
    L.write(zoom=(0.2, -1.4), sounds={
        'Begin': [2, 12],
        'IdleToIdle1': [24],
        'Idle1ToIdle2': [15, 25],
        'Idl2eToIdle3': [18, 10],
        'Idle3ToIdle4': [3, 25],
        'FinishToWin': [22, 11, 26],
        'Win': [22]})


if __name__ == '__main__':
    build(art, scene)
