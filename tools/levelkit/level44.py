"""Level 44, "Overdue": at dusk a girl brings her long-overdue books back to the closed library, but somebody's
umbrella is jammed in the returns slot (the letter slot under it, free and inviting, is for post). Out with the
umbrella, in with the books, ring the night bell: the owl librarian pops out and is delighted to have its lost
umbrella back."""
from common import *

A = 'Level44/'
DUSK_TOP, DUSK_LOW = '#9C8ACF', '#F7C9A8'
BRASS, OWL = '#E0B24A', '#A9764A'
RETURNS = (1.9, -0.35)
POST = (1.9, -1.55)


def art():
    W = backdrop()
    sky(W)
    W.add(W.rect(-WIDE, -2.3, 2 * WIDE, 5.9, 0, BRICK, None))
    for row in range(20):
        y = -2.3 + row * 0.3
        W.add(line(W.d('M', (-WIDE, y), 'L', (WIDE, y)), shade(BRICK, 0.15), 3))
    for x in xs(3.4, -13.6):
        if abs(x) < 2.5:
            continue
        W.add(W.rect(x - 0.7, -0.3, 1.4, 1.9, 0.7, '#FFE9A8', OUT, 6), line(W.d('M', (x, -0.3), 'L', (x, 1.6), 'M', (x - 0.7, 0.5), 'L', (x + 0.7, 0.5)), OUT, 5))
    W.add(W.rect(-WIDE, 3.4, 2 * WIDE, 0.35, 0, shade(BRICK, 0.25), None), line(W.d('M', (-WIDE, 3.4), 'L', (WIDE, 3.4)), OUT, 6))
    W.add(W.rect(-WIDE, -8, 2 * WIDE, 5.7, 0, '#CFC6BC', None), line(W.d('M', (-WIDE, -2.3), 'L', (WIDE, -2.3)), OUT, 6))
    for x in xs(1.6):
        W.add(line(W.d('M', (x, -2.3), 'L', (x - 0.6, -8)), '#B6ACA0', 4))
    # The door, the pillar with its two slots and the window above the door.
    W.add(W.rect(-1.6, -2.3, 2.3, 3.3, 0.2, '#8A5A34', OUT, 6), W.rect(-1.45, -2.3, 1.0, 3.1, 0.1, WOOD, OUT, 5),
          W.rect(-0.35, -2.3, 0.95, 3.1, 0.1, WOOD, OUT, 5), W.ell(-0.55, -0.8, 0.08, 0.08, BRASS, OUT, 4), W.ell(-0.25, -0.8, 0.08, 0.08, BRASS, OUT, 4))
    W.add(W.rect(1.05, -2.3, 1.7, 3.0, 0.1, '#E8DCCB', OUT, 6))
    for (x, y), icon in ((RETURNS, 'book'), (POST, 'mail')):
        W.add(W.rect(x - 0.6, y - 0.2, 1.2, 0.4, 0.1, BRASS, OUT, 5), W.rect(x - 0.45, y - 0.07, 0.9, 0.14, 0.05, OUT, None))
        if icon == 'book':
            W.add(W.rect(x - 0.22, y + 0.3, 0.44, 0.3, 0.04, BLUE, OUT, 4), line(W.d('M', (x, y + 0.3), 'L', (x, y + 0.6)), OUT, 4))
        else:
            W.add(W.rect(x - 0.22, y + 0.3, 0.44, 0.3, 0.04, WHITE, OUT, 4), line(W.d('M', (x - 0.22, y + 0.6), 'L', (x, y + 0.42), 'L', (x + 0.22, y + 0.6)), OUT, 4))
    W.add(W.rect(-1.35, 1.3, 1.8, 1.5, 0.1, '#3B3355', OUT, 6))
    W.write(A + 'library', defs=vgrad('sky', DUSK_TOP, DUSK_LOW))
    U = World(-0.8, -0.3, 0.8, 0.3, (0.0, 0.0))      # the umbrella, furled, its tip to the right
    U.add(path(U.d('M', (-0.4, 0.0), 'Q', (0.1, 0.22), (0.7, 0.0), 'Q', (0.1, -0.22), (-0.4, 0.0), 'Z'), PURPLE),
          line(U.d('M', (-0.25, 0.08), 'Q', (0.1, 0.1), (0.5, 0.03)), '#FFFFFF', 5, 0.4),
          tube(U.d('M', (-0.4, 0.0), 'L', (-0.62, 0.0), 'Q', (-0.78, 0.0), (-0.74, -0.14)), WOOD, 16))
    U.write(A + 'umbrella')
    O = World(-0.9, -0.1, 0.9, 1.0, (0, 0))           # the umbrella open
    O.add(path(O.d('M', (-0.85, 0.45), 'Q', (0, 1.3), (0.85, 0.45), 'Q', (0.6, 0.6), (0.42, 0.45), 'Q', (0.2, 0.6), (0, 0.45),
                   'Q', (-0.2, 0.6), (-0.42, 0.45), 'Q', (-0.6, 0.6), (-0.85, 0.45), 'Z'), PURPLE),
          tube(O.d('M', (0, 0.95), 'L', (0, 0.0)), WOOD, 14))
    O.write(A + 'umbrella_open')
    Bk = World(-0.6, -0.45, 0.6, 0.45, (0, 0))        # the stack of overdue books
    for k, (c, w) in enumerate(((RED, 1.0), (BLUE, 0.9), (LEAF, 1.05))):
        y = -0.4 + k * 0.27
        Bk.add(Bk.rect(-w / 2, y, w, 0.25, 0.05, c, OUT, 5), Bk.rect(-w / 2 + 0.08, y + 0.06, w - 0.16, 0.13, 0.03, WHITE, None, op=0.7))
    Bk.add(line(Bk.d('M', (-0.3, 0.42), 'L', (-0.55, 0.15), 'M', (-0.3, 0.42), 'L', (-0.1, 0.15), 'M', (-0.45, 0.27), 'L', (-0.2, 0.27)), '#FFFFFF', 2.5, 0.9))
    Bk.write(A + 'books')
    write(A + 'bell', 90, 110, (0.5, 0.95), line('M45,2 V18', OUT, 6), path('M14,88 C14,40 22,20 45,18 C68,20 76,40 76,88 Z', BRASS),
          line('M26,40 Q30,28 40,26', '#FFFFFF', 6, 0.5), rect(6, 84, 78, 12, 6, shade(BRASS, 0.2)), circ(45, 102, 8, shade(BRASS, 0.3)))
    write(A + 'shutter', 90, 150, (0.0, 0.5), rect(4, 4, 82, 142, 8, LEAF, OUT, 6), line('M14,40 H76 M14,75 H76 M14,110 H76', shade(LEAF), 5))
    Ow = World(-0.75, -0.1, 0.75, 1.5, (0, 0))        # the owl librarian
    Ow.add(path(Ow.d('M', (-0.45, 1.2), 'L', (-0.38, 1.45), 'L', (-0.2, 1.25), 'Z'), OWL), path(Ow.d('M', (0.45, 1.2), 'L', (0.38, 1.45), 'L', (0.2, 1.25), 'Z'), OWL),
          Ow.oval(0, 0.65, 0.6, 0.68, OWL), path(Ow.smooth([(-0.32, 0.1), (0, 0.0), (0.32, 0.1), (0.3, 0.5), (0, 0.62), (-0.3, 0.5)]), '#E9CBA2', None))
    Ow.write(A + 'owl')
    for name in ('open', 'wide', 'happy'):
        E = World(-0.5, -0.3, 0.5, 0.3, (0, 0))
        for cx in (-0.22, 0.22):
            E.add(E.ell(cx, 0, 0.2, 0.2, WHITE, OUT, 5))
            if name == 'happy':
                E.add(line(E.d('M', (cx - 0.1, -0.02), 'Q', (cx, 0.1), (cx + 0.1, -0.02)), OUT, 6))
            else:
                r = 0.11 if name == 'wide' else 0.08
                E.add(E.ell(cx, -0.02, r, r, OUT, None), E.ell(cx + 0.03, 0.02, 0.03, 0.03, WHITE, None))
        E.add(line(E.d('M', (-0.02, 0.0), 'L', (0.02, 0.0)), OUT, 5), path(E.d('M', (-0.08, -0.12), 'L', (0, -0.28), 'L', (0.08, -0.12), 'Z'), ORANGE, OUT, 4))
        E.write(A + f'owl_eyes_{name}')
    write(A + 'wing', 60, 100, (0.5, 0.9), path('M30,6 C54,20 56,70 36,96 C20,80 8,40 30,6 Z', shade(OWL, 0.15)))
    write(A + 'lamp', 120, 420, (0.5, 0.0), tube('M60,420 V110', '#4A4F5A', 24), path('M30,110 L36,40 H84 L90,110 Z', '#FFE9A8'),
          rect(24, 100, 72, 16, 6, '#4A4F5A'), path('M40,40 L60,14 L80,40 Z', '#4A4F5A'))
    write(A + 'glow', 300, 300, (0.5, 0.5), circ(150, 150, 140, '#FFE9A8', None, op=0.35), circ(150, 150, 80, '#FFF6D0', None, op=0.4))
    write(A + 'moth', 40, 30, (0.5, 0.5), ell(12, 15, 10, 12, '#FFFDF8', OUT, 3), ell(28, 15, 10, 12, '#FFFDF8', OUT, 3), line('M20,6 V26', OUT, 4))
    heart(A + 'heart')
    write(A + 'bang', 40, 90, (0.5, 0.5), rect(10, 4, 20, 56, 10, RED, OUT, 4), circ(20, 76, 10, RED, OUT, 4))
    sparkle(A + 'sparkle')
    figures.kid(A + 'k', YELLOW, '#3B2A20', 'curly', pants=BLUE, shoes=RED)


def scene():
    S = Skel('level44')
    S.bone('root')
    S.img('library', 'root', A + 'library')
    S.bone('owl', 'root', -0.45, 1.3)
    S.slot('owl', 'owl', None, {'a': {'image': A + 'owl'}})
    S.bone('owlEyes', 'owl', 0, 0.85)
    S.slot('owlEyes', 'owlEyes', None, {n: {'image': A + f'owl_eyes_{n}'} for n in ('open', 'wide', 'happy')})
    S.bone('wingL', 'owl', -0.5, 0.8, rot=-10)
    S.bone('wingR', 'owl', 0.5, 0.8, rot=10)
    S.slot('wingL', 'wingL', None, {'a': {'image': A + 'wing'}})
    S.slot('wingR', 'wingR', None, {'a': {'image': A + 'wing', 'scaleX': -1}})
    S.bone('umbOpen', 'owl', 0.55, 0.6)
    S.slot('umbOpen', 'umbOpen', None, {'a': {'image': A + 'umbrella_open'}})
    S.bone('bang', 'owl', 0.0, 1.9)
    S.slot('bang', 'bang', None, {'a': {'image': A + 'bang'}})
    S.bone('shutL', 'root', -1.35, 2.05)
    S.bone('shutR', 'root', 0.45, 2.05, sx=-1)
    S.img('shutL', 'shutL', A + 'shutter')
    S.img('shutR', 'shutR', A + 'shutter')
    S.bone('bell', 'root', 0.95, 2.15)
    S.img('bell', 'bell', A + 'bell')
    S.bone('lamp', 'root', -2.95, -2.3)
    S.img('lamp', 'lamp', A + 'lamp')
    S.bone('glow', 'root', -2.95, 1.45)
    S.slot('glow', 'glow', 'a', {'a': {'image': A + 'glow'}}, managed=False)
    for k in (1, 2):
        S.bone(f'moth{k}', 'glow', 0.3 * k, 0.2 - 0.4 * k)
        S.img(f'moth{k}', f'moth{k}', A + 'moth')
    S.bone('books', 'root', *RETURNS)
    S.slot('booksIn', 'books', None, {'a': {'image': A + 'books', 'x': -0.6}})
    S.bone('umbDown', 'root', 0.55, -3.35)
    S.slot('umbDown', 'umbDown', None, {'a': {'image': A + 'umbrella', 'rotation': 8}})
    S.bone('umbFly', 'root', 0.55, -3.35)
    S.slot('umbFly', 'umbFly', None, {'a': {'image': A + 'umbrella'}})
    figures.add_kid(S, 'k', -2.0, -3.05, 0.85, A + 'k', front_arm_rot=15, back_arm_rot=-15)
    S.slot('sweat', 'kHead', None, {'a': {'image': 'Level27/sweat', 'x': 0.95, 'y': 1.7}})
    S.bone('spark', 'root', *RETURNS)
    S.slot('spark', 'spark', None, {'a': {'image': A + 'sparkle'}})
    hearts(S, A + 'heart', ('kHead', -0.9, 2.2), ('owl', 0.9, 1.5))

    def moths(a):
        a.tr('moth1', (0, 0, 0), (a.dur / 3, 0.3, 0.25), (2 * a.dur / 3, -0.2, 0.1), (a.dur, 0, 0))
        a.tr('moth2', (0, 0, 0), (a.dur / 2, -0.35, 0.2), (a.dur, 0, 0))
        a.col('glow', (0, '#FFFFFFFF'), (a.dur / 2, '#FFFFFFC0'), (a.dur, '#FFFFFFFF'))

    def begin(a):
        a.tr('k', (0, -1.4, 0), (0.3, -0.7, 0.2), (0.6, 0, 0, EOUT), (0.7, 0, 0)).ev(0.6, 1)
        a.sc('k', (0.6, 1, 1), (0.66, 1.1, 0.9, EOUT), (0.8, 1, 1))
        a.face('k', (0, 'open', 'smile'), (0.9, 'lookR', None), (1.2, 'wide', 'o'), (1.45, 'worried', 'worried')).pop('sweat', 'kHead', 1.3)
        moths(a)

    def idle(a):
        a.breathe('kBody', 0.03).face('k', (0, 'worried', 'worried'), (0.8, 'lookR', None), (1.6, 'worried', None))
        a.rot('kArmF', (0, 0), (0.5, 40), (0.9, 30), (1.3, 40), (1.7, 0), (2.0, 0))
        moths(a)

    def unjammed(a):
        a.att('umbDown', (0.05, 'a')).sc('umbDown', (0.05, 1.1, 0.9), (0.25, 1, 1)).att('sweat', (0, None))
        a.face('k', (0, 'happy', 'smile')).hop('kBody', 0.2, 0.25, 0.3).ev(0.05, 1)
        moths(a)

    def idle1(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookD', 'smile'), (1.0, 'lookR', None), (1.8, 'lookD', None))
        moths(a)

    def posted(a):
        a.att('booksIn', (0, 'a'), (0.5, None)).tr('books', (0, 0, 0), (0.45, 0.7, 0)).sc('books', (0, 1, 1), (0.45, 0.3, 0.6))
        a.pop('spark', 'spark', 0.5).att('spark', (0.85, None)).ev(0, 1).ev(0.45, 2)
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.4, 0.25, 0.3)
        moths(a)

    def idle2(a):
        a.breathe('kBody', 0.03).wobble('bell', 0.2, 10).wobble('bell', 1.0, 10)
        a.rot('kArmB', (0, 0), (0.4, -150), (1.3, -150), (1.8, 0)).face('k', (0, 'lookR', 'smile'))
        moths(a)

    def finish(a):
        a.rot('bell', (0, 0), (0.1, 20), (0.25, -18), (0.4, 14), (0.55, -8), (0.7, 0)).ev(0.05, 1)
        a.sc('shutL', (0, 1, 1), (0.3, 1, 1), (0.5, -0.3, 1)).sc('shutR', (0, 1, 1), (0.3, 1, 1), (0.5, -0.3, 1))
        a.att('owl', (0.35, 'a')).att('owlEyes', (0.35, 'open'), (0.7, 'wide'), (1.2, 'happy'))
        a.att('wingL', (0.35, 'a')).att('wingR', (0.35, 'a')).tr('owl', (0, 0, -0.8), (0.35, 0, -0.8, BACK), (0.6, 0, 0))
        a.pop('bang', 'bang', 0.7).att('bang', (1.0, None)).ev(0.7, 2)
        a.att('umbDown', (0, 'a'), (0.75, None)).att('umbFly', (0.75, 'a'), (1.2, None))
        a.tr('umbFly', (0.75, 0, 0, EOUT), (1.2, -0.4, 4.6)).rot('umbFly', (0.75, 0), (1.2, 90))
        a.att('umbOpen', (1.2, 'a')).sc('umbOpen', (0, 0.2, 0.2), (1.2, 0.2, 1, BACK), (1.4, 1, 1))
        a.rot('wingR', (1.1, 10), (1.3, 60))
        a.face('k', (0, 'lookR', 'smile'), (0.7, 'wide', 'o'), (1.25, 'happy', 'open')).ev(1.25, 3)

    def win(a):
        a.att('owl', (0, 'a')).att('wingL', (0, 'a')).att('wingR', (0, 'a')).att('owlEyes', (0, 'happy')).att('umbOpen', (0, 'a'))
        a.rot('wingR', (0, 60)).rot('owl', (0, 0), (0.4, 6), (1.1, -6), (1.5, 0)).rot('wingL', (0, -10), (0.4, -50), (0.8, -10), (1.2, -50), (1.5, -10))
        a.hop('kBody', 0.1, 0.25, 0.4).rot('kArmB', (0, 0), (0.3, -150), (0.6, -120), (0.9, -150), (1.5, 0))
        a.rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45).face('k', (0, 'happy', 'open')).ev(0, 1)
        a.sc('shutL', (0, -0.3, 1)).sc('shutR', (0, -0.3, 1))
        moths(a)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, unjammed), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 0.9, posted), ('Idle2', 1.8, idle2), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(44, '"Overdue": the umbrella out of the returns slot, the books into it (not the letter slot), the night bell.', S)
    L.drag('Umbrella', (1.45, -0.35), A + 'umbrella', ('Jam', RETURNS), variant='OutOf', z=-0.05, target_box=(2.2, 1.0),
           hint_spot=(0.55, -3.3), say='The umbrella (at 1.45, -0.35) out of the returns slot and down onto the pavement, off the slot.')
    L.wrong_target('Post', POST, box=(1.4, 0.7))
    L.drag('Books', (-0.9, -3.35), A + 'books', ('Returns', RETURNS), via=[(0.4, -2.4)],
           say='The books (at -0.90, -3.35) into the returns slot, past the letter slot under it.')
    L.tap('Bell', (0.95, 1.55), radius=0.65, say='The night bell.')
    L.write(zoom=(-0.7, -0.9), sounds={
        'Begin': [15],
        'IdleToIdle1': [2],
        'Idle1ToIdle2': [4, 24],
        'FinishToWin': [11, 10, 26],
        'Win': [10]})


if __name__ == '__main__':
    build(art, scene)
